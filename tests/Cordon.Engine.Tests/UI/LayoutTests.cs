using System.Numerics;
using Cordon.Engine.UI;

namespace Cordon.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    // Portrait windows scale the 1080×1920 reference uniformly.
    [InlineData(540f, 960f, 0.5f)]
    [InlineData(1080f, 1920f, 1f)]
    // A square window blends width and height: 1000 / sqrt(1080 × 1920) = 1000 / 1440.
    [InlineData(1000f, 1000f, 1000f / 1440f)]
    public void Canvas_scales_from_the_reference_resolution(float width, float height, float scale)
    {
        Canvas? canvas = null;
        var fixture = new UiFixture(new Vector2(width, height), scene => canvas = UiObjects.CreateCanvas(scene, "Canvas"));

        Assert.Equal(scale, canvas!.ScaleFactor, 4);
        Assert.Equal(width / scale, canvas.Rect.Width, 2);
        Assert.Equal(height / scale, canvas.Rect.Height, 2);
        Assert.NotNull(fixture.Events);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1080f, 1920f)]
    public void Anchored_elements_land_on_the_same_part_of_either_window(float width, float height)
    {
        RectTransform corner = null!;
        RectTransform stretched = null!;
        RectTransform bar = null!;
        _ = new UiFixture(new Vector2(width, height), scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            // Bottom-left corner, pivot at its own lower-left corner.
            corner = UiObjects.CreateElement(canvas.SceneObject, "Corner", Vector2.Zero, new Vector2(100f, 200f), new Vector2(300f, 150f));
            corner.Pivot = Vector2.Zero;
            // Stretched over the canvas with a margin of 50 units on every side.
            stretched = UiObjects.CreateElement(canvas.SceneObject, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            stretched.SetAnchors(Vector2.Zero, Vector2.One);
            stretched.SizeDelta = new Vector2(-100f, -100f);
            // A bar anchored to the top edge of the panel, centred, 40 below it.
            bar = UiObjects.CreateElement(stretched.SceneObject, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(300f, 20f));
        });
        float s = width / 1080f;

        Assert.Equal(new UiRect(100f * s, height - 350f * s, 300f * s, 150f * s), Rounded(corner.ScreenRect));
        Assert.Equal(new UiRect(50f * s, 50f * s, 980f * s, 1820f * s), Rounded(stretched.ScreenRect));
        Assert.Equal(new UiRect(390f * s, 80f * s, 300f * s, 20f * s), Rounded(bar.ScreenRect));
        Assert.Equal(new UiRect(-150f, -10f, 300f, 20f), bar.Rect);
        Assert.Equal(new Vector2(980f, 1820f), stretched.Size);
    }

    [Fact]
    public void Scale_and_screen_position_follow_the_hierarchy()
    {
        RectTransform parent = null!;
        RectTransform child = null!;
        _ = new UiFixture(new Vector2(540f, 960f), scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            parent = UiObjects.CreateElement(canvas.SceneObject, "Parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
            child = UiObjects.CreateElement(parent.SceneObject, "Child", new Vector2(1f, 1f), Vector2.Zero, new Vector2(50f, 50f));
        });

        // The child sits on the parent's upper-right corner: 100 units right and up of the middle of the screen.
        Assert.Equal(new Vector2(270f + 50f, 480f - 50f), child.ScreenPosition);

        // Scaling the parent by 2 about its pivot doubles the child's offset and size on screen.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new Vector2(270f + 100f, 480f - 100f), child.ScreenPosition);
        Assert.Equal(50f, child.ScreenRect.Width, 3);

        // Setting a screen position (e.g. a cursor following the pointer) moves the anchored position to match.
        child.ScreenPosition = new Vector2(100f, 700f);
        Assert.Equal(100f, child.ScreenPosition.X, 3);
        Assert.Equal(700f, child.ScreenPosition.Y, 3);
        Assert.True(child.ContainsScreenPoint(new Vector2(110f, 690f)));
        Assert.False(child.ContainsScreenPoint(new Vector2(160f, 700f)));
    }

    [Fact]
    public void Size_relative_to_the_anchors_sets_a_bar_to_a_fraction_of_its_width()
    {
        RectTransform bar = null!;
        RectTransform stretched = null!;
        _ = new UiFixture(new Vector2(1080f, 1920f), scene =>
        {
            var canvas = UiObjects.CreateCanvas(scene, "Canvas");
            bar = UiObjects.CreateElement(canvas.SceneObject, "Bar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
            bar.Pivot = new Vector2(0f, 0.5f);
            stretched = UiObjects.CreateElement(canvas.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            stretched.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f));
        });
        float total = bar.Rect.XMax - bar.Rect.X;

        bar.SizeDelta = new Vector2(total * 0.5f, bar.SizeDelta.Y);
        Assert.Equal(150f, bar.Rect.Width);
        Assert.Equal(40f, bar.Rect.Height);

        // With anchors apart, the wanted size is reached through the size delta: 540 between the anchors.
        stretched.SetSizeWithCurrentAnchors(0, 600f);
        Assert.Equal(60f, stretched.SizeDelta.X, 3);
        Assert.Equal(600f, stretched.Rect.Width, 3);
    }

    private static UiRect Rounded(UiRect r) =>
        new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
