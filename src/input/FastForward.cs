using TopCover.Platform.Core;

namespace TopCover.Input;

/// <summary>A marker component without behaviour, kept for the scenes that carry it.</summary>
public class FastForward : Component
{
}
