using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Turns the scene's effect objects into glowing and smoky sprites. Particles are not simulated: each one's
/// place follows from the effect's age and a number of its own, so an effect looks the same however it is drawn.
/// Sprites take the shader of the object they are drawn for (<see cref="ShaderCode"/>): a thermal one shows
/// flames white hot and smoke by its heat.
/// </summary>
public sealed class EffectPainter(ModelLibrary models)
{
    private static readonly Vector3 Flame = new(1f, 0.55f, 0.16f);
    private static readonly Vector3 HotFlame = new(1f, 0.85f, 0.5f);
    private static readonly Vector3 Spark = new(1f, 0.8f, 0.4f);

    // A strobe's flash in pixels of the picture: the hot point's radius, its rays' length and its cold collar's radius.
    private const float StrobePixels = 3f;
    private const float StrobeRayPixels = 7f;
    private const float StrobeCollarPixels = 10f;

    private const float NearFadeStart = 4f;
    private const float NearFadeEnd = 14f;

    private ViewCamera camera;

    /// <summary>The shader of the object whose sprites are added next: 0 standard, 1 thermal.</summary>
    public float ShaderCode { get; set; }

    public void BeginFrame(in ViewCamera view)
    {
        camera = view;
        ShaderCode = 0f;
    }

    /// <summary>A camera-facing disc of <paramref name="radius"/> metres adding <paramref name="color"/> light.</summary>
    public void Glow(Vector3 world, float radius, Vector3 color)
    {
        var near = NearFade(world);
        if (near > 0f)
            Billboard(models.SoftDisc.Glow, TowardsCamera(world, radius), radius, color * near);
    }

    /// <summary>A camera-facing ball of flame in its own colour, fading at its rim.</summary>
    public void FlameBall(Vector3 world, float radius, Vector3 color)
    {
        var near = NearFade(world);
        if (near > 0f)
            Billboard(models.SoftDisc.Flame, TowardsCamera(world, radius), radius * near, color);
    }

    /// <summary>A camera-facing puff: <paramref name="grey"/> brightness, <paramref name="opacity"/> at its middle, <paramref name="heat"/> in infrared.</summary>
    public void Puff(Vector3 world, float radius, float grey, float opacity, float heat)
    {
        var near = NearFade(world);
        if (near > 0f)
            Billboard(models.SoftDisc.Smoke, world, radius, new Vector3(grey, Math.Clamp(opacity * near, 0f, 1f), heat));
    }

    /// <summary>A soft dark disc lying on the ground under a soldier or vehicle.</summary>
    public void Shadow(Vector3 world, float radius, float opacity)
    {
        var p = RenderSpace.Point(world + new Vector3(0f, 0.06f, 0f));
        var m = new Matrix4x4(radius, 0f, 0f, 0f, 0f, 0f, radius, 0f, 0f, 1f, 0f, 0f, p.X, p.Y, p.Z, 1f);
        models.SoftDisc.Smoke.Add(m, new Vector3(0f, opacity, 0.05f), ShaderCode);
    }

    /// <summary>A streak with its bright head at <paramref name="head"/> and its tail <paramref name="length"/> metres back against <paramref name="direction"/>.</summary>
    public void Streak(Vector3 head, Vector3 direction, float length, float width, Vector3 color, bool smoke = false, bool flame = false)
    {
        var near = NearFade(head);
        if (direction.LengthSquared() < 1e-8f || length <= 0f || near <= 0f)
            return;
        if (smoke)
            color.Y *= near;
        else if (flame)
            width *= near;
        else
            color *= near;
        var tail = Vector3.Normalize(RenderSpace.Direction(-direction));
        var side = Vector3.Cross(tail, camera.RenderForward);
        side = side.LengthSquared() < 1e-6f ? Vector3.Cross(tail, Vector3.UnitY) : side;
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var other = Vector3.Cross(side, tail);
        var p = RenderSpace.Point(head);
        // The streak mesh runs from its head at 0 to its tail at 1 along render z once mirrored.
        var m = new Matrix4x4(
            side.X * width, side.Y * width, side.Z * width, 0f,
            other.X * width, other.Y * width, other.Z * width, 0f,
            tail.X * length, tail.Y * length, tail.Z * length, 0f,
            p.X, p.Y, p.Z, 1f);
        (smoke ? models.Streak.Smoke : flame ? models.Streak.Flame : models.Streak.Glow).Add(m, color, ShaderCode);
    }

    /// <summary>A flat ring on the ground (a shock wave) of <paramref name="radius"/> metres.</summary>
    public void GroundRing(Vector3 world, float radius, Vector3 color)
    {
        var p = RenderSpace.Point(world);
        var m = new Matrix4x4(radius, 0f, 0f, 0f, 0f, radius, 0f, 0f, 0f, 0f, radius, 0f, p.X, p.Y, p.Z, 1f);
        models.Ring.Glow.Add(m, color, ShaderCode);
    }

    /// <summary>The flash at a muzzle, for the first moments of a shot.</summary>
    public void MuzzleFlash(Vector3 at, Vector3 forward, float scale, float age, int seed)
    {
        const float Length = 0.07f;
        if (age > Length)
            return;
        var fade = 1f - age / Length;
        var flicker = 0.8f + Noise.Hash(seed, (int)(age * 1000f), 1) * 0.4f;
        FlameBall(at, 0.4f * scale * flicker * fade, HotFlame);
        Glow(at, 0.6f * scale * flicker, HotFlame * (0.7f * fade));
        Streak(at + forward * (0.7f * scale), forward, 0.7f * scale, 0.3f * scale, Flame * (1.2f * fade));
    }

    /// <summary>
    /// A tracer: a bright core over a dark sleeve, so it reads as a line on snow and sand as well as on dark grass
    /// and, cold against its white-hot core, in the infrared view; a small hot tip leads it.
    /// </summary>
    public void Tracer(Vector3 head, Vector3 forward, float length, float width, Vector3 color)
    {
        Streak(head, forward, length * 1.05f, width * 2.8f, new Vector3(0.04f, 0.5f, 0f), smoke: true);
        Streak(head, forward, length, width, color);
        Streak(head, forward, length * 0.3f, width * 0.7f, new Vector3(1.3f, 1.25f, 1.1f));
        Glow(head, width * 1.6f, color * 0.5f);
    }

    /// <summary>
    /// A round's hit, sized by <paramref name="scale"/>: for a single-target round sparks, a flash and a spurt of
    /// dirt with dust (a rifle's smaller than the player's machine gun); for an area round the blast's fireball,
    /// flash and flying debris.
    /// </summary>
    public void Impact(Vector3 at, float scale, float age, int seed)
    {
        if (scale > 1.05f)
            AreaImpact(at, scale, age, seed);
        else
            RoundImpact(at, scale, age, seed);
    }

    /// <summary>
    /// The shock wave of an area blast, spreading to its radius over its first half second: a bright ring with a
    /// ring of dust kicked up behind it, which shows on snow where light alone would not.
    /// </summary>
    public void Blast(Vector3 at, float radius, float age, int seed)
    {
        const float Length = 0.5f;
        if (age > Length || radius <= 0f)
            return;
        var t = age / Length;
        var spread = 1f - (1f - t) * (1f - t);
        var ring = radius * (0.25f + 0.75f * spread);
        GroundRing(at + new Vector3(0f, 0.2f, 0f), ring, new Vector3(1f, 0.7f, 0.4f) * (1.3f * (1f - t)));
        if (radius < 1.5f)
            return;
        const int Dust = 14;
        for (var i = 0; i < Dust; i++)
        {
            var angle = (i + Noise.Hash(seed, i, 120) * 0.6f) / Dust * MathF.Tau;
            var spot = at + new Vector3(MathF.Cos(angle) * ring, 0.35f + t * 0.8f, MathF.Sin(angle) * ring);
            Puff(spot, 0.35f + radius * 0.18f * (0.6f + t), 0.3f, 0.6f * (1f - t) * MathF.Min(1f, t * 10f), 0.2f);
        }
    }

    /// <summary>A building going up: a big fireball and flying debris, then a column of black smoke.</summary>
    public void Explosion(Vector3 at, float size, float age, int seed)
    {
        if (age < 1.4f)
            Fireball(at, size * 0.9f, age / 1.4f, seed);
        if (age < 0.9f)
        {
            var fade = 1f - age / 0.9f;
            for (var i = 0; i < 10; i++)
            {
                var dir = Direction(seed, i + 40, upward: 1.2f);
                var head = at + dir * (age * size * 2.2f) - new Vector3(0f, age * age * 4f, 0f);
                Streak(head, dir, size * 0.3f * fade, 0.12f, Flame * (1.4f * fade));
            }
        }
        for (var i = 0; i < 6; i++)
        {
            var t = (age - 0.3f - i * 0.25f) / 5f;
            if (t <= 0f || t >= 1f)
                continue;
            var drift = Direction(seed, i + 60, upward: 4f) * (size * 0.4f) + new Vector3(0f, t * size * 2.5f, 0f);
            Puff(at + drift, size * (0.35f + t * 0.8f), 0.12f, 0.7f * (1f - t), 0.5f * (1f - t));
        }
    }

    /// <summary>Flames licking up from a wreck and the smoke it sends up, for as long as it burns.</summary>
    public void Fire(Vector3 at, float size, double time, int seed)
    {
        var t = (float)(time % 1000.0);
        Glow(at + new Vector3(0f, size * 0.05f, 0f), size * 0.45f, Flame * 0.28f);
        for (var i = 0; i < 8; i++)
        {
            var phase = Fraction(t * 1.7f + Noise.Hash(seed, i, 5));
            var spot = new Vector3(Noise.Hash(seed, i, 6) - 0.5f, 0f, Noise.Hash(seed, i, 7) - 0.5f) * (size * 0.55f);
            var foot = at + spot + new Vector3(0f, phase * size * 0.25f - size * 0.1f, 0f);
            var tall = size * 0.32f * (1f - phase * 0.5f) * (0.7f + Noise.Hash(seed, i, 9) * 0.6f);
            var color = Vector3.Lerp(HotFlame, Flame, MathF.Min(1f, phase * 1.5f)) * (1f - phase * 0.4f);
            Streak(foot, -Vector3.UnitY, tall, size * 0.11f * (1f - phase * 0.6f), color, flame: true);
        }
        // A column of many small puffs reads as smoke; a few big ones read as floating balls.
        for (var i = 0; i < 12; i++)
        {
            var phase = Fraction(t * 0.2f + i / 12f + Noise.Hash(seed, i, 8) * 0.05f);
            var wander = new Vector3(MathF.Sin(phase * 4f + i), 0f, MathF.Cos(phase * 3f + i)) * (0.25f + phase * size * 0.35f);
            var rise = new Vector3(0.8f * phase, phase * size * 3.4f + size * 0.25f, 0.4f * phase);
            var opacity = 0.32f * (1f - phase) * MathF.Min(1f, phase * 8f);
            Puff(at + wander + rise, size * (0.18f + phase * 0.55f), 0.17f, opacity, 0.35f * (1f - phase));
        }
    }

    /// <summary>The victory fireworks: coloured bursts over the end of the road, one after another.</summary>
    public void Fireworks(Vector3 at, double time, int seed)
    {
        const float Period = 1.7f;
        for (var k = 0; k < 3; k++)
        {
            var local = time / Period + k / 3.0;
            var round = (int)Math.Floor(local);
            var t = (float)(local - round);
            var centre = at + new Vector3((Noise.Hash(seed, round, k) - 0.5f) * 14f, 6f + Noise.Hash(seed, round, k + 9) * 8f, (Noise.Hash(seed, round, k + 17) - 0.5f) * 10f);
            var hue = Noise.Hash(seed, round, k + 31);
            var color = Hue(hue) * (1.8f * (1f - t));
            for (var i = 0; i < 14; i++)
            {
                var dir = Direction(seed + round * 131, i + k * 20, upward: 0f);
                var head = centre + dir * (t * 6f) - new Vector3(0f, t * t * 2.5f, 0f);
                Streak(head, dir, 1.4f * (1f - t * 0.5f), 0.1f, color);
            }
            if (t < 0.15f)
                Glow(centre, 2.2f, color);
        }
    }

    /// <summary>
    /// An infrared strobe's flash: a hot point with four short rays, the same few pixels across at any distance,
    /// in a collar of cold so it stands apart from the warm body under it (and, inverted, from a dark one).
    /// </summary>
    public void Strobe(Vector3 at, Vector3 color)
    {
        var distance = Vector3.Distance(at, camera.Position);
        var metresPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, camera.Height);
        var pixel = MathF.Max(0.03f, metresPerPixel);
        // Twice over, so the collar is solid where the rays cross it.
        Puff(at, pixel * StrobeCollarPixels, 0f, 1f, 0f);
        Puff(at, pixel * StrobeCollarPixels, 0f, 1f, 0f);
        Glow(at, pixel * StrobePixels, color * 3f);
        var right = TopCover.Platform.Math.Rotations.Right(camera.Rotation);
        var up = TopCover.Platform.Math.Rotations.Up(camera.Rotation);
        var ray = pixel * StrobeRayPixels;
        var width = pixel * 1.2f;
        Streak(at, right, ray, width, color * 2f);
        Streak(at, -right, ray, width, color * 2f);
        Streak(at, up, ray, width, color * 2f);
        Streak(at, -up, ray, width, color * 2f);
    }

    /// <summary>
    /// Effects right at the lens (the player's own muzzles hang under the camera) would fill the picture; they
    /// fade in over the first metres instead, as a gun camera never sees its own guns.
    /// </summary>
    private float NearFade(Vector3 world)
    {
        var distance = Vector3.Distance(world, camera.Position);
        var t = Math.Clamp((distance - NearFadeStart) / (NearFadeEnd - NearFadeStart), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void RoundImpact(Vector3 at, float scale, float age, int seed)
    {
        const float SparkLife = 0.22f;
        var heavy = scale >= 0.9f;
        if (age < SparkLife)
        {
            var fade = 1f - age / SparkLife;
            var sparks = heavy ? 8 : 5;
            for (var i = 0; i < sparks; i++)
            {
                var dir = Direction(seed, i, upward: 0.9f);
                var speed = (5f + Noise.Hash(seed, i, 3) * 6f) * scale;
                var head = at + dir * (0.1f + age * speed) - new Vector3(0f, age * age * 9f, 0f);
                Streak(head, dir, (0.25f + age * speed * 0.4f) * fade, 0.05f * MathF.Max(scale, 0.8f), Spark * (1.7f * fade));
            }
        }
        if (age < 0.08f)
        {
            var flash = 1f - age / 0.08f;
            Glow(at, 0.8f * scale * (1f + age * 5f), HotFlame * (1.3f * flash));
            FlameBall(at, 0.3f * scale * flash, HotFlame);
        }
        // Dirt thrown up in a few dark spurts, then dust that hangs and drifts.
        if (age < 0.4f)
        {
            var t = age / 0.4f;
            for (var i = 0; i < 3; i++)
            {
                var dir = Direction(seed, i + 10, upward: 3f);
                var head = at + dir * ((0.3f + t * 1.4f) * scale);
                Streak(head, dir, (0.3f + t * 0.9f) * scale, 0.12f * scale, new Vector3(0.16f, 0.7f * (1f - t), 0.06f), smoke: true);
            }
        }
        var puffs = heavy ? 3 : 2;
        for (var i = 0; i < puffs; i++)
        {
            var t = (age - 0.03f * i) / 1.2f;
            if (t <= 0f || t >= 1f)
                continue;
            var drift = Direction(seed, i + 20, upward: 2f) * (t * 0.8f * scale);
            var radius = 0.4f * scale * (0.6f + t * 1.8f);
            var opacity = 0.6f * (1f - t) * MathF.Min(1f, t * 8f);
            Puff(at + drift + new Vector3(0f, t * 1.2f * scale, 0f), radius, 0.42f, opacity, 0.15f);
        }
    }

    private void AreaImpact(Vector3 at, float scale, float age, int seed)
    {
        // The flash: a white-hot ball that fills the blast for a few frames.
        if (age < 0.1f)
        {
            var flash = 1f - age / 0.1f;
            var glow = 2f * scale * (0.8f + age * 6f);
            Glow(at + new Vector3(0f, glow * 0.45f, 0f), glow, new Vector3(1f, 0.9f, 0.75f) * flash);
            FlameBall(at + new Vector3(0f, 0.5f * scale, 0f), 1.3f * scale * flash, new Vector3(1f, 0.95f, 0.8f));
        }
        if (age < 0.25f)
        {
            var fade = 1f - age / 0.25f;
            for (var i = 0; i < 8; i++)
            {
                var dir = Direction(seed, i, upward: 0.6f);
                var reach = (0.25f + age * 6f) * scale * 0.6f;
                Streak(at + dir * reach, dir, 0.45f * fade * scale * 0.5f, 0.08f, Spark * (1.6f * fade));
            }
        }
        if (age < 0.8f)
            Fireball(at, scale * 1.4f, age / 0.8f, seed);
        Debris(at, scale, age, seed);
        for (var i = 0; i < 7; i++)
        {
            var t = (age - 0.05f * i) / 2f;
            if (t <= 0f || t >= 1f)
                continue;
            var drift = Direction(seed, i + 20, upward: 2f) * (t * scale * 0.9f);
            var radius = 0.65f * scale * (0.6f + t * 1.8f);
            var opacity = 0.7f * (1f - t) * MathF.Min(1f, t * 8f);
            Puff(at + drift + new Vector3(0f, t * 1.2f, 0f), radius, 0.2f, opacity, 0.45f * (1f - t));
        }
        // A scorch left on the ground while the hit lingers.
        Shadow(at, 0.5f * scale, 0.55f * MathF.Max(0f, 1f - age / 2f));
    }

    // Clods and fragments thrown out on arcs, dark against the sky and the snow, the first few still glowing.
    private void Debris(Vector3 at, float scale, float age, int seed)
    {
        const float Gravity = 14f;
        for (var i = 0; i < 12; i++)
        {
            var dir = Direction(seed, i + 40, upward: 1.4f);
            var speed = scale * (3.5f + Noise.Hash(seed, i, 44) * 3.5f);
            var life = 2f * MathF.Max(dir.Y, 0.1f) * speed / Gravity + 0.1f;
            if (age >= life)
                continue;
            var velocity = dir * speed - new Vector3(0f, Gravity * age, 0f);
            var head = at + dir * (speed * age) - new Vector3(0f, 0.5f * Gravity * age * age, 0f);
            var length = MathF.Min(0.8f * scale, velocity.Length() * 0.06f + 0.2f);
            var size = 0.16f * scale * (0.6f + Noise.Hash(seed, i, 45) * 0.8f);
            Streak(head, velocity, length, size, new Vector3(0.07f, 0.95f, 0.35f * MathF.Max(0f, 1f - age)), smoke: true);
            if (i < 4 && age < 0.6f)
                Streak(head, velocity, length * 0.8f, size * 0.5f, Flame * (1.4f * (1f - age / 0.6f)));
        }
    }

    // A disc brought forward by its radius, so the ground does not cut the lower half off a flash lying on it.
    private Vector3 TowardsCamera(Vector3 world, float radius)
    {
        var toEye = camera.Position - world;
        var distance = toEye.Length();
        return distance > radius * 2f ? world + toEye * (radius / distance) : world;
    }

    private void Fireball(Vector3 at, float scale, float t, int seed)
    {
        var fade = 1f - t;
        for (var i = 0; i < 4; i++)
        {
            var offset = Direction(seed, i + 80, upward: 1f) * (scale * 0.35f * t);
            var radius = scale * (0.55f + t * 0.9f) * (0.8f + 0.2f * i / 3f);
            var color = Vector3.Lerp(HotFlame, Flame, MathF.Min(1f, t * 1.6f)) * (1f - t * 0.5f);
            FlameBall(at + offset + new Vector3(0f, t * scale * 0.6f, 0f), radius * fade, color);
        }
    }

    private void Billboard(InstanceBatch batch, Vector3 world, float radius, Vector3 color)
    {
        var p = RenderSpace.Point(world);
        var r = camera.RenderRight * radius;
        var u = camera.RenderUp * radius;
        var f = -camera.RenderForward;
        batch.Add(new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, p.X, p.Y, p.Z, 1f), color, ShaderCode);
    }

    /// <summary>A repeatable direction for particle <paramref name="index"/> of an effect, leaning up by <paramref name="upward"/>.</summary>
    private static Vector3 Direction(int seed, int index, float upward)
    {
        var angle = Noise.Hash(seed, index, 101) * MathF.Tau;
        var rise = Noise.Hash(seed, index, 102) * 2f - 1f + upward;
        var v = new Vector3(MathF.Cos(angle), rise, MathF.Sin(angle));
        return Vector3.Normalize(v);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    private static Vector3 Hue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return Vector3.Lerp(new Vector3(r, g, b), Vector3.One, 0.25f);
    }
}
