/*
 * Draws one frame of UI in screen pixels, on top of whatever was drawn before. Draw stores the
 * screen height and hands this object to the UI system's walk, which reports graphics back through
 * Visit. Visit turns the y-up rectangles into Raylib's y-down ones, and DrawText lays text out
 * line by line. The lines share one byte buffer, so each must be measured and drawn before the
 * next is encoded.
 */
using System.Numerics;
using System.Text;
using Inkguard.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>Draws the canvases over the 3D picture: images as rectangles of colour, texts in the UI font.</summary>
internal sealed unsafe class UiRenderer : IUiVisitor, IDisposable
{
    private const float LineGap = 0.15f; // of the font size, between lines

    private readonly FontCache _fonts;
    private byte[] _utf8 = new byte[256];
    private int _screenHeight;

    public UiRenderer(string fontsFolder, Logging.ILog log) => _fonts = new FontCache(fontsFolder, log);

    public void Draw(UiSystem ui, int screenHeight)
    {
        _screenHeight = screenHeight;
        ui.Walk(this);
    }

    public void Visit(Graphic graphic, in UiRect rect, float alpha, float scale)
    {
        if (alpha <= 0f) return;
        // The alpha passed in replaces the colour's own; the two are not multiplied.
        var color = (graphic.Color with { A = alpha }).ToRaylib();
        switch (graphic)
        {
            case UI.Image:
                // The screen's y runs up, Raylib's down.
                Rl.DrawRectangleRec(new Rectangle(rect.X, _screenHeight - rect.Y - rect.Height, rect.Width, rect.Height), color);
                break;
            case UI.Text text when !string.IsNullOrEmpty(text.Value):
                DrawText(text, rect, scale, color);
                break;
        }
    }

    private void DrawText(UI.Text text, in UiRect rect, float scale, Raylib_cs.Color color)
    {
        // Fonts are fetched by whole pixel size, at least 1: 14 at scale 1.5 gives 21.
        int size = Math.Max(1, (int)MathF.Round(text.FontSize * scale));
        var font = _fonts.Get(size, text.Bold);
        var (h, v) = text.Alignment.Factors();
        var value = text.Value.AsSpan();

        int lines = value.Count('\n') + 1;
        float lineStep = size * (1 + LineGap);
        float blockHeight = size + (lines - 1) * lineStep;
        float rectTop = _screenHeight - rect.Y - rect.Height;
        // Three lines at size 20 step by 23 and stand 66 high; in a rectangle 100 high, v = 0.5
        // leaves 17 above, v = 1 none.
        float top = rectTop + (rect.Height - blockHeight) * (1 - v);

        int line = 0;
        foreach (var range in value.Split('\n'))
        {
            var piece = value[range];
            fixed (byte* utf8 = Encode(piece))
            {
                var width = Rl.MeasureTextEx(font, (sbyte*)utf8, size, 0).X;
                // Whole pixels keep the glyphs from being smeared between neighbouring ones.
                var position = new Vector2(MathF.Round(rect.X + (rect.Width - width) * h), MathF.Round(top + line * lineStep));
                Rl.DrawTextEx(font, (sbyte*)utf8, position, size, 0, color);
            }
            line++;
        }
    }

    /// <summary>The text as null-terminated UTF-8 in a reused buffer (no garbage per frame).</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the terminator: 100 chars need 304 bytes, so a 256-byte
        // buffer grows to 512.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    public void Dispose() => _fonts.Dispose();
}
