namespace TopCover.Platform.Rendering;

/// <summary>The shaders a material can ask the renderer for.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the sun and the sky; the colour tints the model's own colours.</summary>
    Standard,

    /// <summary>
    /// The surface shows its own warmth, as an infrared camera sees it: the colour is the heat (black cold, white
    /// hot), shaded a little by the model's own colours and by the sun.
    /// </summary>
    Thermal,
}
