using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>
/// The UI font rasterised near each pixel size that is asked for, so text is drawn about one
/// texel per pixel and stays crisp. Sizes above 24 px share rasters a few pixels apart, and only
/// the most recently used rasters are kept, so a resized window or a growing title does not
/// fill the GPU with fonts. Falls back to Raylib's bitmap font when the font file is missing.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const int MaxSize = 256;
    private const int MaxRasters = 24;
    private static readonly int[] Codepoints = Enumerable.Range(32, 224).ToArray(); // Latin-1

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, (Font Font, long LastUsed)> _fonts = new();
    private long _uses;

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

    /// <summary>A raster for text drawn <paramref name="pixelSize"/> tall (draw it at that size; it may be a little larger).</summary>
    public Font Get(int pixelSize, bool bold)
    {
        int size = RasterSize(pixelSize);
        int key = bold ? -size : size;
        if (_fonts.TryGetValue(key, out var entry))
        {
            _fonts[key] = (entry.Font, ++_uses);
            return entry.Font;
        }
        if (_fonts.Count >= MaxRasters) EvictOldest();
        var path = bold ? _boldPath : _regularPath;
        var font = path is null ? Rl.GetFontDefault() : Rl.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (path is not null) Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = (font, ++_uses);
        return font;
    }

    /// <summary>Exact up to 24 px, then steps of 4 px up to 64 and 8 px above (at most 1/8 of a size apart).</summary>
    public static int RasterSize(int pixelSize)
    {
        int size = Math.Clamp(pixelSize, 4, MaxSize);
        if (size <= 24) return size;
        int step = size <= 64 ? 4 : 8;
        return Math.Min(MaxSize, (size + step - 1) / step * step);
    }

    private void EvictOldest()
    {
        int oldestKey = 0;
        long oldest = long.MaxValue;
        foreach (var (key, entry) in _fonts)
            if (entry.LastUsed < oldest) (oldestKey, oldest) = (key, entry.LastUsed);
        Unload(_fonts[oldestKey].Font);
        _fonts.Remove(oldestKey);
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(font);
    }

    public void Dispose()
    {
        foreach (var entry in _fonts.Values) Unload(entry.Font);
        _fonts.Clear();
    }
}
