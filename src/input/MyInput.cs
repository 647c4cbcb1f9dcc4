using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;

namespace TopCover.Input;

/// <summary>
/// The one way the game reads the touch screen: touch 0 is the oldest current touch, touch 1 the next. Pressed
/// means touched down in this frame, pressing means held (moving or not), released means lifted or cancelled
/// in this frame. There is no mouse path; the desktop host turns its mouse into touch 0.
/// </summary>
public static class MyInput
{
    /// <summary>The engine's vector equality: two vectors are equal when the square of their distance is below this.</summary>
    private const float EqualitySquared = 1e-10f;

    /// <summary>Touch 0 touched down in this frame, and not on a UI control.</summary>
    public static bool IsPressed() => TouchCount() >= 1 && GetTouch(0).Phase == TouchPhase.Began && !IsOverUi(GetTouch(0).FingerId);

    /// <summary>Touch 1 touched down in this frame, and not on a UI control.</summary>
    public static bool IsPressed1() => TouchCount() >= 2 && GetTouch(1).Phase == TouchPhase.Began && !IsOverUi(GetTouch(1).FingerId);

    /// <summary>Touch 0 touched down in this frame, on a UI control or not.</summary>
    public static bool IsPressedWithUIIgnore() => TouchCount() >= 1 && GetTouch(0).Phase == TouchPhase.Began;

    /// <summary>Touch 1 touched down in this frame, on a UI control or not.</summary>
    public static bool IsPressed1WithUIIgnore() => TouchCount() >= 2 && GetTouch(1).Phase == TouchPhase.Began;

    public static bool IsPressing() => TouchCount() >= 1 && GetTouch(0).Phase is TouchPhase.Moved or TouchPhase.Stationary;

    public static bool IsPressing1() => TouchCount() >= 2 && GetTouch(1).Phase is TouchPhase.Moved or TouchPhase.Stationary;

    public static bool IsReleased() => TouchCount() >= 1 && GetTouch(0).Phase is TouchPhase.Ended or TouchPhase.Canceled;

    /// <summary>Touch 0's screen position (x, y, 0); absent without touches and at the screen's origin pixel.</summary>
    public static Vector3? Position() => TouchCount() >= 1 ? NonZero(GetTouch(0).Position) : null;

    /// <summary>Touch 1's screen position (x, y, 0); absent with fewer than two touches and at the screen's origin pixel.</summary>
    public static Vector3? Position1() => TouchCount() >= 2 ? NonZero(GetTouch(1).Position) : null;

    /// <summary>How far touch 0 moved since the last frame (dx, dy, 0); absent without touches and for a finger at rest.</summary>
    public static Vector3? DeltaPosition() => TouchCount() >= 1 ? NonZero(GetTouch(0).DeltaPosition) : null;

    /// <summary>What the ray from <paramref name="camera"/> through touch 0 hits first on <paramref name="layerMask"/>, with no length limit.</summary>
    /// <remarks>Absent without a position, without a hit, and without a camera to see through.</remarks>
    public static RayCastHit? RayCastHit(Camera? camera, int layerMask)
    {
        if (Position() is not { } position)
            return null;
        return Cast(camera, new Vector2(position.X, position.Y), layerMask);
    }

    /// <summary>What the ray from <paramref name="camera"/> through the screen's centre hits first on <paramref name="layerMask"/>; touches play no part.</summary>
    /// <remarks>The screen is the camera's picture, which fills it.</remarks>
    public static RayCastHit? RayCastHitMidScreen(Camera? camera, int layerMask)
    {
        if (camera == null)
            return null;
        return Cast(camera, new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f), layerMask);
    }

    private static RayCastHit? Cast(Camera? camera, Vector2 screenPoint, int layerMask)
    {
        if (camera == null)
            return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        var physics = PhysicsWorld.Of(camera.World);
        return physics.RayCast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, layerMask) ? hit : null;
    }

    private static Vector3? NonZero(Vector2 value) => value.LengthSquared() < EqualitySquared ? null : new Vector3(value.X, value.Y, 0f);

    // Asked afresh on every read, as the queries are meant to see the engine's touches of this very moment.
    private static int TouchCount() => Touches()?.TouchCount ?? 0;

    private static Touch GetTouch(int index) => Touches()!.GetTouch(index);

    private static TouchInput? Touches() => World.Current?.FindService<TouchInput>();

    private static bool IsOverUi(int fingerId) => World.Current?.FindService<PointerBlockers>()?.IsPointerOverUi(fingerId) ?? false;
}
