using TopCover.Platform.Core;

namespace TopCover.Scenes.Runs;

/// <summary>Today's <see cref="PlayerBot"/> as one of the players a run can be given.</summary>
public sealed class BotAutoplayer(World world) : IAutoplayer
{
    private readonly PlayerBot bot = new(world);

    public int PlayerShots => bot.PlayerShots;

    public int Missiles => bot.Missiles;

    public int Overheats => bot.Overheats;

    public int UpgradesBought => bot.UpgradesBought;

    public void Think(float frameSeconds) => bot.Think(frameSeconds);

    public void StartLevel() => bot.StartLevel();

    public void Stop() => bot.Stop();
}
