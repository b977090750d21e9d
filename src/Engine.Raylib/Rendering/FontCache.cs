using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>
/// The UI font rasterised at each pixel size that is asked for, so text is drawn one texel per
/// pixel and stays crisp. Falls back to Raylib's bitmap font when the font file is missing.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxSize = 256;
    private static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray(); // Latin-1

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, Font> _fonts = new();

    public FontCache(string fontsFolder, Logging.ILog log)
    {
        _regularPath = Existing(Path.Combine(fontsFolder, "DejaVuSans.ttf"), log);
        _boldPath = Existing(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf"), log) ?? _regularPath;
    }

    private static string? Existing(string path, Logging.ILog log)
    {
        if (File.Exists(path)) return path;
        log.Warning($"UI font \"{path}\" is missing; text falls back to the bitmap font.");
        return null;
    }

    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 4, MaxSize);
        int key = bold ? -pixelSize : pixelSize;
        if (_fonts.TryGetValue(key, out var font)) return font;
        var path = bold ? _boldPath : _regularPath;
        font = path is null ? Rl.GetFontDefault() : Rl.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (path is not null) Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        return font;
    }

    public void Dispose()
    {
        var fallback = Rl.GetFontDefault();
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != fallback.Texture.Id) Rl.UnloadFont(font);
        _fonts.Clear();
    }
}
