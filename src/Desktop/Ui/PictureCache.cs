using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>Textures of PNG pictures, loaded on first use from the content folder and kept.</summary>
public sealed class PictureCache : IDisposable
{
    readonly Dictionary<Picture, Texture2D?> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Log _log;

    public PictureCache(Log log) => _log = log;

    public string? ContentRoot { get; set; }

    public Texture2D? Texture(Picture picture)
    {
        if (picture.File is null) return null;
        if (_textures.TryGetValue(picture, out var known)) return known;
        Texture2D? tex = null;
        string path = Path.Combine(ContentRoot ?? "", picture.File);
        if (File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                // A picture is stretched, never tiled: filtering must not bleed one edge into the other (a gradient's
                // opaque side showed as a line at its clear end).
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                tex = t;
            }
        }
        if (tex is null) _log.Warn($"Picture '{picture.Name}': '{path}' could not be loaded; drawn as a plain panel.");
        _textures[picture] = tex;
        return tex;
    }

    /// <summary>Lets go of every texture: new content brings new pictures, and the old ones are drawn no more.</summary>
    public void Forget()
    {
        Dispose();
        _textures.Clear();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
    }
}
