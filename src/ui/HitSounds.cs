using System.Numerics;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// Sounds the player's rounds landing: a tick for a hit, a heavier confirm for a kill, the missile's own blast.
/// One blast hurts many at once, so each sound starts at most once a frame, and a kill's sound stands for the
/// hit that made it.
/// </summary>
public class HitSounds : Component
{
    public AudioSource? hitSound;
    public AudioSource? killSound;
    public AudioSource? blastSound;

    private int hitFrame = -1;
    private int killFrame = -1;

    protected override void OnEnabled()
    {
        PlayerHits.onPlayerHit += OnPlayerHit;
        PlayerHits.onPlayerBlast += OnPlayerBlast;
    }

    protected override void OnDisabled()
    {
        PlayerHits.onPlayerHit -= OnPlayerHit;
        PlayerHits.onPlayerBlast -= OnPlayerBlast;
    }

    private void OnPlayerHit(SceneObject target, bool killed)
    {
        var frame = Time.FrameCount;
        if (killed)
        {
            if (killFrame != frame)
                killSound?.Play();
            killFrame = frame;
            return;
        }
        if (hitFrame == frame || killFrame == frame)
            return;
        hitFrame = frame;
        hitSound?.Play();
    }

    private void OnPlayerBlast(Vector3 at, float radius) => blastSound?.Play();
}
