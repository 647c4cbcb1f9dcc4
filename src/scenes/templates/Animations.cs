/*
 * Builds three animation controller definitions once, when the static fields are initialised, so
 * every controller given one refers to the same instance and a later change to it would reach them
 * all. Each builder adds its states first, then names the default among them. Soldier and building
 * states are reached through triggers, while the health bar's states carry alpha keys and have no
 * triggers.
 */
using TopCover.Platform.Animation;
using TopCover.Platform.Ui;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The animation controllers of the battlefield, shared by every object of a kind. State names and triggers
/// are the ones the soldiers, buildings and health bars ask for; lengths are what the renderer's poses take.
/// </summary>
public static class Animations
{
    public static readonly AnimationControllerDefinition Soldier = BuildSoldier();
    public static readonly AnimationControllerDefinition Building = BuildBuilding();
    public static readonly AnimationControllerDefinition HealthBar = BuildHealthBar();

    private static AnimationControllerDefinition BuildSoldier()
    {
        var soldier = new AnimationControllerDefinition("Soldier");
        soldier.AddState("Idle", 1.6f, loop: true);
        soldier.AddState("Walk", 1.0f, loop: true);
        soldier.AddState("Run", 0.7f, loop: true);
        soldier.AddState("Aim", 1.2f, loop: true);
        soldier.AddState("Shoot", 0.35f);
        soldier.AddState("Death_1", 1.1f);
        soldier.AddState("Death_2", 1.3f);
        soldier.AddState("Victory", 1.5f, loop: true);
        soldier.AddState("Victory_1", 1.2f, loop: true);
        soldier.AddState("Victory_2", 1.8f, loop: true);
        soldier.DefaultStateName = "Idle";
        // Each trigger shares its name with the state it leads to, so "Run" moves to "Run". The
        // death and victory states get no trigger here, so code that wants them must ask for the
        // state itself.
        foreach (var trigger in new[] { "Idle", "Walk", "Run", "Aim", "Shoot" })
            soldier.AddTrigger(trigger).AddTransition(trigger, trigger);
        return soldier;
    }

    private static AnimationControllerDefinition BuildBuilding()
    {
        var building = new AnimationControllerDefinition("Building");
        building.AddState("Idle", 2f, loop: true);
        building.AddState("Aim", 1f, loop: true);
        building.AddState("Shoot", 0.4f);
        building.DefaultStateName = "Idle";
        foreach (var trigger in new[] { "Idle", "Aim", "Shoot" })
            building.AddTrigger(trigger).AddTransition(trigger, trigger);
        return building;
    }

    private static AnimationControllerDefinition BuildHealthBar()
    {
        var bar = new AnimationControllerDefinition("Health Bar");
        // The last key of each fade sits at the state's own length, 0.2 and 0.5, so change the two
        // together. FadeIn ends at the alpha of 1 where FadeOut starts, and FadeOut ends at
        // Hidden's 0, which avoids a jump between them.
        bar.AddState("Hidden", 1f, loop: true).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 0f);
        bar.AddState("FadeIn", 0.2f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 0f).AddKey(0.2f, 1f);
        bar.AddState("FadeOut", 0.5f).AddTrack(CanvasGroup.AlphaProperty).AddKey(0f, 1f).AddKey(0.5f, 0f);
        bar.DefaultStateName = "Hidden";
        return bar;
    }
}
