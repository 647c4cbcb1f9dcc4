using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>Compiles a shader program and fails loudly when the driver refuses it, rather than drawing nothing.</summary>
public static class ShaderLoader
{
    public static Shader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new GraphicsException($"The {name} shader did not compile on this graphics driver (OpenGL 3.3 is needed); see the messages above.");
        return shader;
    }
}
