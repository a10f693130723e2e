using Raylib_cs;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// A fragment shader that outputs the vertex colour alone, for untextured shapes. Raylib draws shapes
/// by sampling a white texel and multiplying; skipping the sample gives the same colour (white times a
/// colour is that colour) for less work on every pixel. Loaded on first use; when it cannot be built,
/// shapes keep raylib's default shader.
/// </summary>
internal sealed class FlatColorShader : IDisposable
{
    private const string Glsl330 = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string Glsl100 = """
        #version 100
        precision mediump float;
        varying vec4 fragColor;
        void main() { gl_FragColor = fragColor; }
        """;

    private Shader _shader;
    private bool _tried;
    private bool _ready;
    private bool _on;

    /// <summary>Switches the shader on or off for what is drawn next (ending the batch when that changes anything).</summary>
    public void Use(bool on)
    {
        if (on == _on || (on && !EnsureLoaded())) return;
        if (on) Raylib.BeginShaderMode(_shader);
        else Raylib.EndShaderMode();
        _on = on;
    }

    private bool EnsureLoaded()
    {
        if (_tried) return _ready;
        _tried = true;
        _shader = Raylib.LoadShaderFromMemory(null, Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? Glsl100 : Glsl330);
        // A failed compile leaves raylib's default shader in its place.
        _ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        return _ready;
    }

    public void Dispose()
    {
        Use(false);
        if (_ready) Raylib.UnloadShader(_shader);
        _ready = false;
    }
}
