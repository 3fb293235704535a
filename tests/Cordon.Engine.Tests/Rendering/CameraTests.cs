/*
 * Checks the camera's conversions between world, viewport and screen, its drawing matrices and its
 * screen rays. The expected numbers are worked out by hand from the view size on a 540×960 screen,
 * an aspect of 0.5625. Viewport points run from 0 to 1 with y upwards and carry the depth along
 * the view in z, while screen points are pixels with y downwards. Cameras are created inside the
 * scene-loading callback and used after it.
 */
using System.Numerics;
using Cordon.Engine.Mathematics;
using Cordon.Engine.Rendering;
using static Cordon.Engine.Tests.Rendering.RenderingFixture;

namespace Cordon.Engine.Tests.Rendering;

public sealed class CameraTests
{
    // Orthographic, 10 above the ground looking straight down (right = +x, up = +z), size 5, on a 540×960 screen:
    // the view is 5.625 wide by 10 high around the camera's foot point.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(2.8125f, 5f, 1f, 1f)]
    [InlineData(-2.8125f, -5f, 0f, 0f)]
    [InlineData(1.40625f, -2.5f, 0.75f, 0.25f)]
    public void An_orthographic_camera_looking_down_maps_ground_points_to_known_viewport_points(float x, float z, float vx, float vy)
    {
        Camera camera = null!;
        Load(scene => camera = AddCamera(scene, "Top", new Vector3(0f, 10f, 0f), Rotations.Euler(90f, 0f, 0f)));
        var world = new Vector3(x, 0f, z);

        // The depth is 10 because the camera stands 10 above the ground. For x = 1.40625 and z =
        // -2.5 the viewport point is 1.40625 / 5.625 + 0.5 = 0.75 and -2.5 / 10 + 0.5 = 0.25,
        // which is pixel (405, 720) once y is flipped.
        AssertNear(new Vector3(vx, vy, 10f), camera.WorldToViewportPoint(world));
        AssertNear(world, camera.ViewportToWorldPoint(new Vector3(vx, vy, 10f)));
        AssertNear(new Vector3(vx * 540f, (1f - vy) * 960f, 10f), camera.WorldToScreenPoint(world), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(5.625f, 10f, 10f, 1f, 1f)]
    [InlineData(-1.125f, 2f, 4f, 0.25f, 0.75f)]
    public void A_perspective_camera_of_90_degrees_maps_points_by_their_depth(float x, float y, float z, float vx, float vy)
    {
        Camera camera = null!;
        Load(scene =>
        {
            camera = AddCamera(scene, "Eye", Vector3.Zero, Quaternion.Identity, orthographic: false);
            // At 90 degrees the half height of the view equals the depth, and the half width is
            // 0.5625 of it. At depth 4 these are 4 and 2.25, so (-1.125, 2) lands at 0.25 and
            // 0.75.
            camera.FieldOfView = 90f;
        });

        AssertNear(new Vector3(vx, vy, z), camera.WorldToViewportPoint(new Vector3(x, y, z)));
        AssertNear(new Vector3(x, y, z), camera.ViewportToWorldPoint(new Vector3(vx, vy, z)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drawing_matrices_agree_with_the_conversions_and_put_plus_x_on_the_right(bool orthographic)
    {
        Camera camera = null!;
        Load(scene => camera = AddCamera(scene, "Angled", new Vector3(1f, 8f, -6f), Rotations.Euler(50f, 20f, 0f), orthographic));
        Vector3 target = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 9f));
        var samples = new[] { target, target + camera.Transform.Right * 1.5f, target + camera.Transform.Up * 0.7f - camera.Transform.Right };

        foreach (var world in samples)
        {
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjectionMatrix);
            // The perspective matrix gives a W that varies with depth, so clip coordinates must be
            // divided by it before they can be compared. The result runs from -1 to 1, which the
            // checks below map to the viewport's 0 to 1.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Vector3 viewport = camera.WorldToViewportPoint(world);
            Assert.Equal(viewport.X, (ndc.X + 1f) * 0.5f, 3);
            Assert.Equal(viewport.Y, (ndc.Y + 1f) * 0.5f, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        Vector4 right = Vector4.Transform(new Vector4(samples[1], 1f), camera.ViewProjectionMatrix);
        // The check above would still pass if the matrices and the conversions were mirrored
        // alike; this one ties the picture to the transform's own right.
        Assert.True(right.X / right.W > 0.1f, "a point to the camera's right must land right of the centre");
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_its_picture_by_the_texture()
    {
        Camera camera = null!;
        Load(scene =>
        {
            camera = AddCamera(scene, "Photo", new Vector3(0f, 10f, 0f), Rotations.Euler(90f, 0f, 0f));
            camera.TargetTexture = new RenderTexture(512, 256);
        });

        Assert.Equal(2f, camera.Aspect);
        // The size of 5 is the half height, so an aspect of 512 / 256 = 2 makes the half width 10.
        AssertNear(new Vector3(10f, 0f, 5f), camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f)));
    }

    // The finale's centring rule: C = the viewport centre at depth d = |mover − P|; the mover moves by −(C − P).
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0f, 4f)]
    [InlineData(-6f, 0f, 11f)]
    public void The_centring_rule_brings_a_point_to_the_middle_of_an_orthographic_view_at_the_same_distance(float px, float py, float pz)
    {
        Camera camera = null!;
        Load(scene => camera = AddCamera(scene, "Main", new Vector3(0f, 20f, -15f), Rotations.Euler(53.13f, 0f, 0f), size: 12f));
        var p = new Vector3(px, py, pz);
        // The straight distance serves as a viewport depth below. The two agree for C, which lies
        // on the view axis, though not for P while it is off that axis.
        float d = Vector3.Distance(camera.Transform.Position, p);

        Vector3 c = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, d));
        // Shifting the camera by -(C - P) carries the point C, fixed in front of it, onto P. P is
        // then central and exactly d away, without any turn of the camera.
        camera.Transform.Position -= c - p;

        AssertNear(new Vector3(0.5f, 0.5f, d), camera.WorldToViewportPoint(p), 2e-3f);
        Assert.Equal(d, Vector3.Distance(camera.Transform.Position, p), 2);
    }

    [Fact]
    public void When_the_point_already_is_in_the_middle_the_centring_rule_leaves_the_camera_where_it_is()
    {
        Camera camera = null!;
        Load(scene => camera = AddCamera(scene, "Main", new Vector3(0f, 20f, -15f), Rotations.Euler(53.13f, 0f, 0f), size: 12f));
        var start = camera.Transform.Position;
        Vector3 p = start + camera.Transform.Forward * 25f;

        Vector3 c = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, Vector3.Distance(start, p)));

        // With P on the view axis C equals P, so the rule's shift C - P is zero.
        AssertNear(p, c);
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_runs_along_the_view_for_an_orthographic_camera()
    {
        Camera camera = null!;
        Load(scene => camera = AddCamera(scene, "Top", new Vector3(0f, 10f, 0f), Rotations.Euler(90f, 0f, 0f)));

        // Pixel (540, 0) is the top right corner, viewport (1, 1), since screen y runs downwards.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(540f, 0f));

        AssertNear(new Vector3(2.8125f, 10f - camera.NearClip, 5f), origin);
        AssertNear(-Vector3.UnitY, direction);
    }
}
