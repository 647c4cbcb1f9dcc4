using System.Numerics;

namespace TopCover.Platform.Input;

/// <summary>One finger on the screen in the current frame.</summary>
/// <param name="FingerId">Stays the same for as long as the finger stays down.</param>
/// <param name="Position">Screen pixels from the bottom-left corner.</param>
/// <param name="DeltaPosition">Pixels moved since the last frame; zero in the frame it began.</param>
/// <param name="Phase">What the finger did since the last frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
