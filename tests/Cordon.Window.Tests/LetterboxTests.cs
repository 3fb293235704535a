/*
 * Checks how Letterbox.Fit places the 540×960 picture in a window, and how the resulting box turns
 * pointer positions into picture pixels.
 */
using System.Numerics;
using Cordon.Engine.Raylib;

namespace Cordon.Window.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// At 1000×960 the bars are (1000 − 540) / 2 = 230 wide. At 1920×1080 the width is 1080 × 540 /
    /// 960 = 607.5, drawn on 608 pixels, and the left edge of 656.25 becomes 656.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 0, 0, 540, 960, 540, 960)]
    [InlineData(1000, 960, 1f, 230, 0, 540, 960, 540, 960)]
    [InlineData(540, 1200, 1f, 0, 120, 540, 960, 540, 960)]
    [InlineData(540, 960, 2f, 0, 0, 540, 960, 1080, 1920)]
    [InlineData(1920, 1080, 1f, 656, 0, 607.5f, 1080, 608, 1080)]
    public void The_picture_keeps_its_portrait_shape_centred_in_any_window(
        float windowWidth, float windowHeight, float scale, float x, float y, float width, float height, int pixelWidth, int pixelHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, scale);

        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal((pixelWidth, pixelHeight), (box.PixelWidth, box.PixelHeight));
    }

    [Fact]
    public void The_pointer_maps_from_the_window_to_picture_pixels_through_the_bars_and_the_display_scale()
    {
        var box = Letterbox.Fit(1000, 960, 2f);

        Assert.Equal(new Vector2(0f, 0f), box.WindowToPicture(new Vector2(230f, 0f)));
        // Less the bar and times the scale: (500 − 230) × 2 = 540 and 480 × 2 = 960.
        Assert.Equal(new Vector2(540f, 960f), box.WindowToPicture(new Vector2(500f, 480f)));
        Assert.True(box.WindowToPicture(new Vector2(100f, 10f)).X < 0f, "a press on the left bar lies left of the picture");
    }

    [Fact]
    public void A_window_of_no_size_still_gives_a_picture_of_at_least_one_pixel()
    {
        // Zero size and zero scale together are the extreme input.
        var box = Letterbox.Fit(0, 0, 0f);

        Assert.True(box.PixelWidth >= 1 && box.PixelHeight >= 1);
    }
}
