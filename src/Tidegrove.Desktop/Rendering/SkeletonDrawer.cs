using System.Numerics;
using Tidegrove.Platform.Skeletal;
using Color = Tidegrove.Platform.Core.Color;

namespace Tidegrove.Desktop.Rendering;

/// <summary>
/// Draws a skeleton graphic: every slot in draw order shows its attachment's sprite on the quad its bone places,
/// in the graphic's space (skeleton origin at the node's pivot), tinted by the graphic's, the skeleton's and the
/// slot's colours. Main thread only, while drawing.
/// </summary>
internal sealed class SkeletonDrawer(TextureCache textures)
{
    public void Draw(SkeletonGraphic graphic, Matrix3x2 toScreen, Color color, float targetHeight)
    {
        if (graphic.Skeleton is not { } skeleton)
        {
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        var tint = color * skeleton.Color;
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment is not { Region: { } region } attachment || !Platform.Core.EngineObject.IsAlive(region.Texture))
            {
                continue;
            }
            attachment.ComputeWorldVertices(slot.Bone, corners);
            var size = new Vector2(region.Texture.Width, region.Texture.Height);
            QuadDrawer.Draw(
                textures.Get(region.Texture).Id,
                targetHeight,
                Vector2.Transform(corners[0], toScreen),
                Vector2.Transform(corners[1], toScreen),
                Vector2.Transform(corners[2], toScreen),
                Vector2.Transform(corners[3], toScreen),
                region.Rect.Min / size,
                region.Rect.Max / size,
                tint * slot.Color);
        }
    }
}
