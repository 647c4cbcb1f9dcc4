namespace TopCover.Desktop.Rendering;

/// <summary>The graphics driver cannot do what the renderer needs (a shader that does not compile, no OpenGL 3.3).</summary>
public sealed class GraphicsException(string message) : Exception(message);
