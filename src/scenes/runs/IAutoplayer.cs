namespace TopCover.Scenes.Runs;

/// <summary>Something that plays the player's part of a headless run through the player's own inputs.</summary>
public interface IAutoplayer
{
    /// <summary>Machine-gun projectiles it fired in this level.</summary>
    int PlayerShots { get; }

    /// <summary>Missiles it fired in this level.</summary>
    int Missiles { get; }

    /// <summary>Times it let the machine gun overheat in this level.</summary>
    int Overheats { get; }

    /// <summary>Upgrades it bought on this level's upgrades screen.</summary>
    int UpgradesBought { get; }

    /// <summary>Decides this frame's input; called before the frame is stepped.</summary>
    void Think(float frameSeconds);

    /// <summary>Starts the counts of a new level.</summary>
    void StartLevel();

    /// <summary>Lets go of every input and detaches from the game's events.</summary>
    void Stop();
}
