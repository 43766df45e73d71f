using Garnish.Engine.Platform;
using Garnish.Engine.Services.Logging;
using Raylib_cs;

namespace Garnish.Engine.Raylib;

/// <summary>
/// The fragment shader that blends texels towards a flash colour for flashing sprites. Switching shaders
/// flushes rlgl's batch, so it is bound only while flashing quads are drawn and the uniform is set
/// only when the amount or the colour changes.
/// </summary>
internal sealed class FlashShader : IDisposable
{
    // Texels are premultiplied, so the flash colour at a texel's own coverage is colour * a: alpha is kept.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flash;
        uniform vec3 flashColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            texel.rgb = mix(texel.rgb, flashColor * texel.a, flash);
            finalColor = texel * colDiffuse * fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly int _flashLocation;
    private readonly int _colourLocation;
    private readonly bool _usable;
    private float _bound;
    private Color32 _boundColour = Color32.White;

    public FlashShader()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, FragmentSource);
        _flashLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "flash");
        _colourLocation = Raylib_cs.Raylib.GetShaderLocation(_shader, "flashColor");
        _usable = _shader.Id != Rlgl.GetShaderIdDefault() && _flashLocation >= 0 && _colourLocation >= 0;
        if (!_usable)
            Log.Warning("Flash shader did not compile on this graphics driver; flashing sprites draw without the flash");
    }

    /// <summary>Makes the next quads draw with <paramref name="amount"/> of flash towards <paramref name="colour"/> (0 = the default shader).</summary>
    public void Require(float amount, Color32 colour)
    {
        if (!_usable || (amount == _bound && (amount <= 0f || colour == _boundColour)))
            return;
        if (amount <= 0f)
        {
            Raylib_cs.Raylib.EndShaderMode();
            _bound = 0f;
            return;
        }
        if (_bound == 0f)
            Raylib_cs.Raylib.BeginShaderMode(_shader);
        else
            Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.SetShaderValue(_shader, _flashLocation, amount, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _colourLocation, new System.Numerics.Vector3(colour.R, colour.G, colour.B) / 255f, ShaderUniformDataType.Vec3);
        _bound = amount;
        _boundColour = colour;
    }

    /// <summary>Returns to the default shader, flushing any flashing quads.</summary>
    public void Leave() => Require(0f, Color32.White);

    public void Dispose()
    {
        if (_usable)
            Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
