/*
 * Lays servants out on one large picture for comparison by eye. Pick chooses the rows and Draw
 * paints one cell for each row it is given, in order, four to a line; Draw accepts any list, not
 * just one from Pick.
 */
using SkiaSharp;
using Tavlo.ContentBuilder.Catalogue;

namespace Tavlo.ContentBuilder.Drawing;

/// <summary>A review sheet: icon, map picture and card of twenty servants side by side.</summary>
public static class ContactSheet
{
    private const int Columns = 4, CellWidth = 560, CellHeight = 380;

    /// <summary>The first sixteen rows of the list plus the special servant and the secrets.</summary>
    public static IReadOnlyList<ServantRow> Pick(IReadOnlyList<ServantRow> rows)
    {
        // These rows are set aside first so that they are kept however late they come; with 4 of
        // them, 16 places remain for the others.
        var extra = rows.Where(r => r.Rate == "-" || ServantSource.SecretIds.Contains(r.Id)).ToList();
        return [.. rows.Where(r => !extra.Contains(r)).Take(20 - extra.Count).Concat(extra)];
    }

    public static byte[] Draw(IReadOnlyList<ServantRow> rows)
    {
        int count = rows.Count;
        // Rounds up to whole lines: 20 rows give 5 lines and 1900 pixels, 21 give 6.
        int height = (count + Columns - 1) / Columns * CellHeight;
        return Png.Draw(Columns * CellWidth, height, c =>
        {
            c.Clear(SKColor.Parse("#2A2E4A"));
            for (int i = 0; i < count; i++)
            {
                var row = rows[i];
                var look = ServantLook.For(row.Id, row.DisplayRate, row.Type);
                float x = i % Columns * CellWidth + 10, y = i / Columns * CellHeight + 10;
                c.Save();
                c.Translate(x, y);
                // Each part restores the canvas, so its scale does not carry into the next.
                c.Save(); c.Scale(0.5f); ServantPictures.DrawIcon(c, look); c.Restore();
                c.Save(); c.Translate(0, 140); c.Scale(0.5f); ServantPictures.DrawEmptyIcon(c, look); c.Restore();
                c.Save(); c.Translate(130, 0); c.Scale(0.42f); FigurePainter.Draw(c, look); c.Restore();
                using (var card = SKBitmap.Decode(ServantPictures.Card(row)))
                    c.DrawBitmap(card, new SKRect(300, 0, 300 + 240, 338));
                Shapes.Text(c, $"{row.Id} {row.DisplayRate} {row.Type}", 270, 362, 24, Palette.Parchment);
                c.Restore();
            }
        });
    }
}
