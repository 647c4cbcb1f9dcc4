namespace TopCover.Desktop.Rendering;

/// <summary>How a dumped draw call was drawn: which program and blending a replay must give it.</summary>
public enum DrawPass : byte
{
    /// <summary>Lit models, one instanced call per mesh and material state.</summary>
    Models = 0,

    /// <summary>The ground: one placement, its colour uniform rather than on an instance.</summary>
    Ground = 1,

    /// <summary>Smoke and flames, blended over the scene without writing depth.</summary>
    Blended = 2,

    /// <summary>Glows and flashes that add light.</summary>
    Additive = 3,
}
