using System.Numerics;
using Raylib_cs;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene at a fraction of the window's resolution into a render texture, then scales it up to the
/// window, for machines that cannot fill every pixel; the UI is drawn afterwards at full resolution. The texture
/// is made again only when the window or the scale changes, so a frame allocates nothing.
/// </summary>
public sealed class ScaledSceneTarget : IDisposable
{
    RenderTexture2D _target;
    bool _made;

    /// <summary>The size the scene is drawn at for a window and a scale in percent (at least one pixel each way).</summary>
    public static (int Width, int Height) SizeFor(int width, int height, int percent) =>
        (Math.Max(1, width * percent / 100), Math.Max(1, height * percent / 100));

    /// <summary>Starts drawing into the texture; returns its size, which the scene is drawn at.</summary>
    public (int Width, int Height) Begin(int width, int height, int percent)
    {
        var (w, h) = SizeFor(width, height, percent);
        if (!_made || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_made) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _made = true;
        }
        Raylib.BeginTextureMode(_target);
        return (w, h);
    }

    /// <summary>Stops drawing into the texture and lays it over the whole window.</summary>
    public void End(int width, int height)
    {
        Raylib.EndTextureMode();
        var tex = _target.Texture;
        // Render textures are stored upside down: the source rectangle flips them back.
        var src = new Rectangle(0, 0, tex.Width, -tex.Height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }

    public void Dispose()
    {
        if (_made) Raylib.UnloadRenderTexture(_target);
        _made = false;
    }
}
