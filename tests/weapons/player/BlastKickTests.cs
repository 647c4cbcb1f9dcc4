using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Tests.Support;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

/// <summary>The kick a blast of the player's gives the picture: felt, short, and never moving the camera that aims.</summary>
public class BlastKickTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_blast_in_sight_turns_the_picture_for_a_moment_and_leaves_the_camera_and_its_aim_alone()
    {
        using var test = new TestWorld().WithEmptyScene();
        var view = new SceneObject("Camera");
        view.Transform.Position = new Vector3(0f, 20f, 0f);
        view.Transform.Forward = Vector3.Normalize(new Vector3(0f, -1f, 1f));
        var shake = view.AddComponent<CameraShake>();
        test.Step(Dt);
        var rest = view.Transform.Position;
        var rotation = view.Transform.Rotation;

        shake.Kick(CameraShake.KickFor(view.Transform.Position, view.Transform.Forward, new Vector3(0f, 0f, 20f), 6f));
        var largest = 0f;
        var frames = 0;
        do
        {
            test.Step(Dt);
            frames++;
            largest = MathF.Max(largest, 2f * MathF.Acos(Math.Clamp(MathF.Abs(shake.ViewTurn.W), 0f, 1f)) * 180f / MathF.PI);
            Assert.Equal(rest, view.Transform.Position);
            Assert.Equal(rotation, view.Transform.Rotation);
        }
        while (shake.ViewTurn != Quaternion.Identity && frames < 100);

        Assert.InRange(largest, 0.4f, CameraShake.KICK_ANGLE * 1.5f);
        Assert.InRange(frames * Dt, CameraShake.KICK_DURATION - Dt, CameraShake.KICK_DURATION + Dt);
    }

    [Theory]
    // On the line of sight, near: full strength.
    [InlineData(0f, 20f, 1f, 1f)]
    // Far off to the side: none.
    [InlineData(60f, 20f, 0f, 0f)]
    // Behind the camera: none.
    [InlineData(0f, -20f, 0f, 0f)]
    // Far down the line of sight: weaker, but still felt.
    [InlineData(0f, 400f, 0.3f, 0.4f)]
    public void The_kick_is_strongest_for_a_blast_at_the_aim_and_fades_off_it_and_with_distance(float side, float ahead, float least, float most)
    {
        var strength = CameraShake.KickFor(Vector3.Zero, Vector3.UnitZ, new Vector3(side, 0f, ahead), 6f);
        Assert.InRange(strength, least, most);
    }
}
