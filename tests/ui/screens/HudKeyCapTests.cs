/*
 * Checks the captions on the HUD's key caps against the player's bindings, in a battle on real
 * level 6. A fixture built with the desktop words gives the buttons caps, while the default one
 * gives none. The desktop tests step once after the battle starts, then reach the caps through the
 * HUD's buttons and the Cap helper. The rebinding test changes keys through the PlayerSettings of
 * the same world and steps again before it reads.
 */
using TopCover.Flow;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes.Ui;
using TopCover.Ui;

namespace TopCover.Tests.Ui.Screens;

/// <summary>The HUD's key caps name the keys the player's bindings give their buttons, and follow a rebinding.</summary>
public sealed class HudKeyCapTests
{
    [Fact]
    public void Every_HUD_button_with_a_key_shows_its_default_key_the_palette_button_included()
    {
        using var field = new HudFixture(realLevel: 6, terrain: LevelManager.TerrainType.Forest, words: UiWords.Desktop);
        field.StartBattle();
        field.Test.Step();

        var hud = field.Hud;
        var palette = hud.irContainer!.Transform.GetChild(1).SceneObject;
        Assert.NotNull(palette.GetComponent<InfraredPaletteButton>());
        Assert.Equal("H", Cap(palette).Value);
        Assert.Equal("SPACE", Cap(hud.machineGun!.SceneObject).Value);
        Assert.Equal("E", Cap(hud.missile!.SceneObject).Value);
        Assert.Equal("I", Cap(hud.irContainer.Transform.GetChild(0).SceneObject).Value);
        Assert.Equal("R", Cap(hud.restartButton!).Value);
    }

    [Fact]
    public void The_touch_HUD_has_no_key_caps()
    {
        using var field = new HudFixture(realLevel: 6, terrain: LevelManager.TerrainType.Forest);
        field.StartBattle();

        // Inactive children are searched too, so a cap that was built and merely hidden would
        // still fail the test.
        var caps = new List<KeyCapUI>();
        field.Hud.SceneObject.GetComponentsInChildren(caps, includeInactive: true);
        Assert.Empty(caps);
    }

    [Theory]
    // A free key; a key another action had, which that action then takes in exchange; a long name that widens the plate.
    [InlineData(KeyAction.InfraredPalette, InputKey.K, "K", "E")]
    [InlineData(KeyAction.Missile, InputKey.H, "E", "H")]
    [InlineData(KeyAction.InfraredPalette, InputKey.LeftShift, "L SHIFT", "E")]
    public void A_rebinding_shows_on_the_caps_whether_the_HUD_is_up_or_hidden_at_the_time(KeyAction action, InputKey key, string paletteCap, string missileCap)
    {
        foreach (var hiddenWhileRebinding in new[] { false, true })
        {
            using var field = new HudFixture(realLevel: 6, terrain: LevelManager.TerrainType.Forest, words: UiWords.Desktop);
            field.StartBattle();
            field.Test.Step();
            var hud = field.Hud;
            // Both captions are fetched before the rebinding, so the later reads prove that the
            // existing caps change in place.
            var palette = Cap(hud.irContainer!.Transform.GetChild(1).SceneObject);
            var missile = Cap(hud.missile!.SceneObject);
            var settings = PlayerSettings.Of(field.Test.World);

            if (hiddenWhileRebinding)
                field.Screens.ShowScreen(UIController.CurrentScreen.Upgrades);
            settings.StartRebinding(action);
            Assert.True(settings.FinishRebinding(key));
            if (hiddenWhileRebinding)
            {
                field.Test.Step();
                field.Screens.ShowScreen(UIController.CurrentScreen.Gameplay);
            }
            field.Test.Step();

            Assert.Equal(paletteCap, palette.Value);
            Assert.Equal(missileCap, missile.Value);
            // The plate is the caption's parent and grows with the text: K needs at least 12 + 1 *
            // 11 = 23, L SHIFT with its seven characters at least 12 + 7 * 11 = 89.
            var plate = palette.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
            Assert.Equal(KeyCapUI.PlateSize(paletteCap), plate.SizeDelta);
            Assert.True(plate.SizeDelta.X >= 12f + (paletteCap.Length * 11f), $"a plate {plate.SizeDelta.X} wide for '{paletteCap}'");

            // A reset must undo an exchange too: after the missile took H, both keys go back.
            settings.ResetBindings();
            field.Test.Step();
            Assert.Equal("H", palette.Value);
            Assert.Equal("E", missile.Value);
        }
    }

    /// <summary>The caption of the one key cap on <paramref name="button"/> (not of the caps of buttons inside it).</summary>
    private static Text Cap(SceneObject button)
    {
        var caps = new List<KeyCapUI>();
        for (var i = 0; i < button.Transform.ChildCount; i++)
        {
            var cap = button.Transform.GetChild(i).SceneObject.GetComponent<KeyCapUI>();
            if (cap != null)
                caps.Add(cap);
        }
        // Fails for a button without a cap as well as for one with two.
        return Assert.Single(caps).label;
    }
}
