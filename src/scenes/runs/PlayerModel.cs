namespace TopCover.Scenes.Runs;

/// <summary>
/// How a person of some experience plays the gun camera: how fast they react and turn, how well they aim, what
/// they shoot first, how they treat the gun's heat and how they shop. <see cref="HumanPlayer"/> plays by it.
/// </summary>
/// <param name="Name">The name the command line and the balance report use.</param>
/// <param name="ReactionSeconds">Median time from seeing something to the hand moving.</param>
/// <param name="ReactionSpread">Spread of the reaction time: the standard deviation of its logarithm.</param>
/// <param name="HandSpeed">The fastest the hand turns the view, degrees per second.</param>
/// <param name="HandGain">How quickly the hand closes on where it aims: turn speed per degree still to go.</param>
/// <param name="Overshoot">Mean share of a flick carried past the target before the hand corrects.</param>
/// <param name="AimError">Typical miss of a settled aim, degrees: the hand wanders about this far off the target.</param>
/// <param name="FireAngle">How near the centre of the view must be to the target, degrees, before the trigger goes down.</param>
/// <param name="Targets">Which visible enemy is shot first.</param>
/// <param name="ReleaseHeat">Heat share at which an attentive player lets go of the trigger.</param>
/// <param name="OverheatChance">Chance that a burst is held, heedless of the gauge, until the gun locks.</param>
/// <param name="MissileAtAnything">True: the missile is fired at whatever is aimed at once it is ready; false: kept for towers, carriers and groups.</param>
/// <param name="Shopping">How the upgrades screen is spent.</param>
public sealed record PlayerModel(
    string Name,
    float ReactionSeconds,
    float ReactionSpread,
    float HandSpeed,
    float HandGain,
    float Overshoot,
    float AimError,
    float FireAngle,
    PlayerModel.TargetChoice Targets,
    float ReleaseHeat,
    float OverheatChance,
    bool MissileAtAnything,
    PlayerModel.ShopStyle Shopping)
{
    /// <summary>The name of today's bot, which reacts at once and knows the battlefield.</summary>
    public const string BotName = "bot";

    /// <summary>The players "all" compares, in the order the balance report shows them.</summary>
    public static readonly IReadOnlyList<string> AllNames = [BotName, "novice", "skilled"];

    /// <summary>Every player a run can be given.</summary>
    public static readonly IReadOnlyList<string> KnownNames = [BotName, "novice", "skilled", "no-upgrades"];

    /// <summary>Someone on their first evenings with the game.</summary>
    public static readonly PlayerModel Novice = new(
        Name: "novice",
        ReactionSeconds: 0.6f,
        ReactionSpread: 0.3f,
        HandSpeed: 70f,
        HandGain: 4f,
        Overshoot: 0.25f,
        AimError: 1.2f,
        FireAngle: 4f,
        Targets: TargetChoice.NearestCrosshair,
        ReleaseHeat: 0.92f,
        OverheatChance: 0.35f,
        MissileAtAnything: true,
        Shopping: ShopStyle.MostUsedTrack);

    /// <summary>A player who knows the game: quicker, steadier, and knows what to shoot first.</summary>
    public static readonly PlayerModel Skilled = new(
        Name: "skilled",
        ReactionSeconds: 0.3f,
        ReactionSpread: 0.2f,
        HandSpeed: 110f,
        HandGain: 6f,
        Overshoot: 0.12f,
        AimError: 0.6f,
        FireAngle: 2.5f,
        Targets: TargetChoice.TowersAndCarriersFirst,
        ReleaseHeat: 0.8f,
        OverheatChance: 0.1f,
        MissileAtAnything: false,
        Shopping: ShopStyle.Mix);

    /// <summary>The skilled hand of a player who never spends a coin: how far the starting guns and squad carry.</summary>
    public static readonly PlayerModel NoUpgrades = Skilled with { Name = "no-upgrades", Shopping = ShopStyle.Never };

    public enum TargetChoice
    {
        /// <summary>Whatever visible enemy lies nearest the centre of the view.</summary>
        NearestCrosshair,

        /// <summary>Visible gun towers and troop carriers before soldiers; among equals the one nearest the centre.</summary>
        TowersAndCarriersFirst,
    }

    public enum ShopStyle
    {
        /// <summary>Only the weapon it did the most with; troops never.</summary>
        MostUsedTrack,

        /// <summary>Keeps the three tracks level, the lowest first.</summary>
        Mix,

        /// <summary>Buys nothing and starts the battle.</summary>
        Never,
    }

    /// <summary>The model of a name, or none for the bot; an unknown name is an error that lists the known ones.</summary>
    public static PlayerModel? Named(string name) => name switch
    {
        BotName => null,
        "novice" => Novice,
        "skilled" => Skilled,
        "no-upgrades" => NoUpgrades,
        _ => throw new ArgumentException($"There is no player model '{name}'; the players are {string.Join(", ", KnownNames)}."),
    };
}
