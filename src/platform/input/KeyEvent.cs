namespace TopCover.Platform.Input;

/// <summary>A key or button went down (<paramref name="Pressed"/>) or up.</summary>
public readonly record struct KeyEvent(InputKey Key, bool Pressed);
