using Raylib_cs;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// A fragment shader that fades a textured quad out beyond a rounded rectangle, so sprites such as
/// avatars fit their round frames. It works in the sprite's own coordinates (its cell of the texture), so it holds for
/// rotated, mirrored and render-texture targets alike; it is loaded on first use and only switched
/// on around the quads that need it, so square images keep batching.
/// </summary>
internal sealed class RoundedTextureShader : IDisposable
{
    // Coverage from the signed distance to the rounded box, one pixel wide, so the edge is smooth.
    private const string Body = """
        void main()
        {
            vec4 texel = TEXTURE(texture0, fragTexCoord);
            vec2 halfSize = size * 0.5;
            vec2 local = (fragTexCoord - cell.xy) / cell.zw;
            vec2 q = abs(local * size - halfSize) - (halfSize - radius);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            vec4 colour = texel * colDiffuse * fragColor;
            colour.a *= clamp(0.5 - d, 0.0, 1.0);
            OUTPUT = colour;
        }
        """;

    private const string Glsl330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;
        uniform float radius;
        uniform vec4 cell;
        out vec4 finalColor;
        #define TEXTURE texture
        #define OUTPUT finalColor

        """ + Body;

    private const string Glsl100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;
        uniform float radius;
        uniform vec4 cell;
        #define TEXTURE texture2D
        #define OUTPUT gl_FragColor

        """ + Body;

    private Shader _shader;
    private int _sizeLoc;
    private int _radiusLoc;
    private int _cellLoc;
    private bool _tried;
    private bool _ready;

    /// <summary>
    /// Draws the texture through the mask; <paramref name="sizePx"/> is the quad's size and
    /// <paramref name="radiusPx"/> its corner radius, both in screen pixels, and <paramref name="cell"/>
    /// the sprite's rectangle in the texture (the mask fits it). False when the shader could not be
    /// built, so the caller draws the quad square.
    /// </summary>
    public bool Draw(Texture2D texture, Rectangle source, Rectangle cell, Rectangle dest, System.Numerics.Vector2 origin, float rotation,
        System.Numerics.Vector2 sizePx, float radiusPx, Color tint)
    {
        if (!EnsureLoaded()) return false;
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _sizeLoc, sizePx, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radiusLoc, radiusPx, ShaderUniformDataType.Float);
        var cellUv = new System.Numerics.Vector4(cell.X / texture.Width, cell.Y / texture.Height, cell.Width / texture.Width, cell.Height / texture.Height);
        Raylib.SetShaderValue(_shader, _cellLoc, cellUv, ShaderUniformDataType.Vec4);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        Raylib.EndShaderMode();
        return true;
    }

    private bool EnsureLoaded()
    {
        if (_tried) return _ready;
        _tried = true;
        var code = Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? Glsl100 : Glsl330;
        _shader = Raylib.LoadShaderFromMemory(null, code);
        // A failed compile leaves raylib's default shader in its place.
        _ready = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_ready) return false;
        _sizeLoc = Raylib.GetShaderLocation(_shader, "size");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "radius");
        _cellLoc = Raylib.GetShaderLocation(_shader, "cell");
        return true;
    }

    public void Dispose()
    {
        if (_ready) Raylib.UnloadShader(_shader);
        _ready = false;
    }
}
