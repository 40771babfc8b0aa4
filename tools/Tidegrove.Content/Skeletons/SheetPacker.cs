using Tidegrove.Platform.Assets;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Content.Skeletons;

/// <summary>
/// Packs pictures into one sprite sheet in shelves (tallest first, left to right, then a new shelf above), with a
/// gap between pictures so that filtering never bleeds a neighbour in. The sheet's sides are powers of two.
/// </summary>
public static class SheetPacker
{
    private const int Gap = 2;
    private const int Width = 256;

    /// <summary>The sheet and every picture's rectangle in it (pixels from the bottom-left), in the order given.</summary>
    public static (Texture2D Sheet, Rect[] Rects) Pack(string name, IReadOnlyList<Texture2D> pictures)
    {
        var width = Width;
        foreach (var picture in pictures)
        {
            while (picture.Width + 2 * Gap > width)
            {
                width *= 2;
            }
        }
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].Height).ThenBy(i => i).ToArray();
        var places = new (int X, int Y)[pictures.Count];
        var x = Gap;
        var y = Gap;
        var shelf = 0;
        foreach (var i in order)
        {
            if (x + pictures[i].Width + Gap > width)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            places[i] = (x, y);
            x += pictures[i].Width + Gap;
            shelf = Math.Max(shelf, pictures[i].Height);
        }
        var height = 1;
        while (height < y + shelf + Gap)
        {
            height *= 2;
        }

        var sheet = new Texture2D(width, height, name);
        var target = sheet.GetRawData();
        var rects = new Rect[pictures.Count];
        for (var i = 0; i < pictures.Count; i++)
        {
            var picture = pictures[i];
            var source = picture.GetRawData();
            var (px, py) = places[i];
            for (var row = 0; row < picture.Height; row++)
            {
                source.Slice(row * picture.Width * 4, picture.Width * 4).CopyTo(target.Slice(((py + row) * width + px) * 4));
            }
            rects[i] = new Rect(px, py, picture.Width, picture.Height);
        }
        sheet.Apply();
        return (sheet, rects);
    }
}
