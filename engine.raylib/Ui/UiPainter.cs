using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.UI;
using Raylib_cs;
using EngineColor = Cordon.Engine.Rendering.Color;
using EngineTexture = Cordon.Engine.Rendering.Texture;
using Image = Cordon.Engine.UI.Image;
using RenderTexture = Cordon.Engine.Rendering.RenderTexture;

namespace Cordon.Engine.Raylib.Ui;

/// <summary>
/// Paints every enabled root canvas of a runtime over the cameras' picture: canvases in drawing order (camera-space
/// ones below overlay ones, then by sorting order), and within a canvas each active graphic in hierarchy order
/// (parents first, later siblings on top). Rectangles, shapes, images (with fill), raw images (render textures
/// included) and text are drawn with their rect transform's scale and rotation. Model screen pixels (the runtime's
/// screen size) are stretched onto the target's picture. Main thread only; allocates nothing per frame.
/// </summary>
public sealed partial class UiPainter
{
    private readonly List<Canvas> _canvases = [];
    private IUiPaintTarget _target = null!;
    private Matrix3x2 _screenToPicture;

    // The texture the batch draws with now, and whether (and where) it has opaque white for plain shapes.
    private uint _texture;
    private bool _textureHasWhite;
    private Vector2 _white;

    /// <summary>How much a held button darkens (a factor on its red, green and blue).</summary>
    public float PressedShade { get; set; } = 0.8f;

    /// <summary>Paints the UI of <paramref name="runtime"/> into <paramref name="target"/>.</summary>
    public void Paint(GameRuntime runtime, IUiPaintTarget target)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(target);
        var events = runtime.FindSystem<EventSystem>();
        if (events is null)
        {
            return;
        }
        Vector2 screen = runtime.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }
        _target = target;
        _screenToPicture = Matrix3x2.CreateScale(target.Width / screen.X, target.Height / screen.Y);
        events.SortCanvases(_canvases);

        // Mirrored elements turn their triangles round; culling must not drop them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _texture = 0;
        _textureHasWhite = false;
        try
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                PaintTree(canvas.SceneObject, canvas.Rect, canvas.LocalToScreen * _screenToPicture, 1f, isRoot: true);
            }
            PaintFocus(events);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            _target = null!;
        }
    }

    // Walks a canvas's tree carrying each element's rectangle, its map to the picture and the canvas groups'
    // alpha down, so that every element is resolved once per frame.
    private void PaintTree(SceneGraph.SceneObject node, UiRect parentRect, Matrix3x2 parentToPicture, float groupAlpha, bool isRoot)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive)
        {
            return;
        }
        UiRect rect = parentRect;
        Matrix3x2 toPicture = parentToPicture;
        if (!isRoot && node.GetComponent<RectTransform>() is { } rectTransform)
        {
            rectTransform.ResolveIn(parentRect, parentToPicture, out rect, out toPicture);
        }
        if (node.GetComponent<CanvasGroup>() is { } group)
        {
            groupAlpha *= group.Alpha;
        }
        if (groupAlpha <= 0.002f)
        {
            return;
        }
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } graphic)
            {
                PaintGraphic(graphic, rect, toPicture, groupAlpha);
            }
        }
        var children = node.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            PaintTree(children[i].SceneObject, rect, toPicture, groupAlpha, isRoot: false);
        }
    }

    private void PaintGraphic(Graphic graphic, UiRect rect, Matrix3x2 toPicture, float groupAlpha)
    {
        EngineColor color = graphic.Color;
        float alpha = color.A * groupAlpha;
        if (alpha <= 0.002f)
        {
            return;
        }
        if (graphic.SceneObject.GetComponent<Button>() is { IsHeld: true })
        {
            color = new EngineColor(color.R * PressedShade, color.G * PressedShade, color.B * PressedShade);
        }
        var tint = ToNative(color, alpha);
        switch (graphic)
        {
            case Text text:
                PaintText(text, rect, toPicture, tint);
                break;
            case Image image:
                PaintImage(image, rect, toPicture, tint);
                break;
            case RawImage raw:
                PaintRawImage(raw, rect, toPicture, tint);
                break;
            default:
                // Any other graphic (a joystick's touch area, say) is a plain rectangle of its colour.
                Plain(rect, toPicture, tint);
                break;
        }
    }

    private void PaintImage(Image image, UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint)
    {
        UiRect part = Part(rect, image.DrawnFraction);
        var sprite = image.Sprite;
        if (sprite?.Texture is { } texture && _target.TryGetTexture(texture, out Texture2D gpu) && gpu.Id != 0)
        {
            var region = sprite.Region;
            float w = texture.Width;
            float h = texture.Height;
            // The sprite region in texture fractions, then the drawn part of it (fill).
            var full = new UvBox(region.X / w, region.Y / h, region.XMax / w, region.YMax / h);
            Quad(part, toPicture, tint, gpu.Id, Orient(texture, Sub(full, image.DrawnFraction)));
            return;
        }
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.Ellipse:
                Ellipse(rect, toPicture, tint, 0f);
                break;
            case SpriteShape.Ring:
                Ellipse(rect, toPicture, tint, MathF.Min(rect.Width, rect.Height) * 0.1f);
                break;
            case SpriteShape.RoundedRectangle:
                RoundedRectangle(part, toPicture, tint, MathF.Min(rect.Width, rect.Height) * 0.25f);
                break;
            default:
                Plain(part, toPicture, tint);
                break;
        }
    }

    private void PaintRawImage(RawImage raw, UiRect rect, Matrix3x2 toPicture, Raylib_cs.Color tint)
    {
        if (raw.Texture is null)
        {
            Plain(rect, toPicture, tint);
            return;
        }
        // A render texture nothing has drawn into yet has no picture to show.
        if (!_target.TryGetTexture(raw.Texture, out Texture2D gpu) || gpu.Id == 0)
        {
            return;
        }
        var uv = raw.UvRect;
        Quad(rect, toPicture, tint, gpu.Id, Orient(raw.Texture, new UvBox(uv.X, uv.Y, uv.XMax, uv.YMax)));
    }

    /// <summary>The part of <paramref name="rect"/> given by fractions (x from the left, y from the bottom).</summary>
    private static UiRect Part(UiRect rect, UiRect fraction) =>
        new(rect.X + fraction.X * rect.Width, rect.Y + fraction.Y * rect.Height, fraction.Width * rect.Width, fraction.Height * rect.Height);

    /// <summary>The part of a texture box given by fractions of the drawn rectangle (y from the bottom, the box's v from the top).</summary>
    private static UvBox Sub(UvBox box, UiRect fraction)
    {
        float du = box.Right - box.Left;
        float dv = box.Bottom - box.Top;
        return new UvBox(
            box.Left + du * fraction.X,
            box.Bottom - dv * (fraction.Y + fraction.Height),
            box.Left + du * fraction.XMax,
            box.Bottom - dv * fraction.Y);
    }

    /// <summary>Render textures hold their picture bottom-up, so their v runs the other way.</summary>
    private static UvBox Orient(EngineTexture texture, UvBox box) =>
        texture is RenderTexture ? new UvBox(box.Left, 1f - box.Top, box.Right, 1f - box.Bottom) : box;

    private static Raylib_cs.Color ToNative(EngineColor color, float alpha) => new(
        (byte)(Math.Clamp(color.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(color.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f));

    /// <summary>Texture coordinates of a rectangle's top-left (<see cref="Left"/>, <see cref="Top"/>) and bottom-right corners.</summary>
    private readonly record struct UvBox(float Left, float Top, float Right, float Bottom);

    // A ring round the button the keys have focused, so a keyboard or gamepad player sees what Enter presses.
    private void PaintFocus(EventSystem events)
    {
        if (!events.FocusVisible || events.Selected is not { IsAlive: true, IsInteractable: true } selected
            || !selected.SceneObject.ActiveInHierarchy || selected.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }
        var box = rect.ScreenRect;
        Vector2 min = Vector2.Transform(box.Min, _screenToPicture);
        Vector2 max = Vector2.Transform(box.Max, _screenToPicture);
        float ring = MathF.Max(3f, _target.Height / 160f);
        float x = MathF.Min(min.X, max.X) - ring * 2f;
        float y = MathF.Min(min.Y, max.Y) - ring * 2f;
        float w = MathF.Abs(max.X - min.X) + ring * 4f;
        float h = MathF.Abs(max.Y - min.Y) + ring * 4f;
        // Dark outside, white inside: it shows on a light card and on the dark picture alike.
        Frame(x, y, w, h, ring, new Raylib_cs.Color(20, 28, 48, 255));
        Frame(x + ring, y + ring, w - 2f * ring, h - 2f * ring, ring * 0.6f, Raylib_cs.Color.White);
    }

    private static void Frame(float x, float y, float w, float h, float thickness, Raylib_cs.Color colour)
    {
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, y, w, thickness), colour);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, y + h - thickness, w, thickness), colour);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x, y, thickness, h), colour);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x + w - thickness, y, thickness, h), colour);
    }
}
