/*
 * These tests build tiny scenes of solid colours, draw them in a hidden window and compare single
 * pixels with the colour expected there. The first covers depth order, viewports and disabled
 * cameras; the second checks that WorldToScreenPoint and the drawn picture agree about where a
 * cube's faces lie.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using static Fletch.RaylibBackend.Tests.HiddenWindow;
using Color = Fletch.Engine.Rendering.Color;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class CameraWindowTests
{
    /// <summary>
    /// The camera is returned so that a caller can go on to change it, as the test does to disable
    /// one.
    /// </summary>
    static Camera SolidCamera(World world, string name, float depth, Color color, ViewportRect rect) =>
        world.CreateObject(name).AddComponent<Camera>(c =>
        {
            c.Depth = depth;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = color;
            c.Rect = rect;
        });

    [WindowFact]
    public void Cameras_draw_in_depth_order_into_their_viewports_and_a_disabled_camera_draws_nothing()
    {
        var red = new Color(0.8f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.8f);
        var green = new Color(0.1f, 0.8f, 0.2f);
        using var window = new HiddenWindow(world =>
        {
            // Enabled in the reverse of their depth order, so drawing in enable order would show only red.
            SolidCamera(world, "right half", 1f, blue, new ViewportRect(0.5f, 0f, 0.5f, 1f));
            SolidCamera(world, "full", 0f, red, ViewportRect.Full);
            // This camera has the highest depth and the full view, so if it drew at all it would
            // cover both others in green.
            SolidCamera(world, "disabled", 2f, green, ViewportRect.Full).Enabled = false;
        }, 320, 180);
        var frame = window.Draw();
        // The halves meet at x = 160, so 40 and 280 lie well inside each and away from the seam.
        AssertNear(red, frame.GetPixel(40, 90), where: "left half");
        AssertNear(blue, frame.GetPixel(280, 90), where: "right half");
        for (int x = 0; x < 320; x += 8)
            Assert.False(Near(green, frame.GetPixel(x, 90)), $"the disabled camera drew at x = {x}");

        // Now no camera covers the left half, which must come out black and not keep the red of
        // the frame before.
        window.World.Find("full")!.GetComponent<Camera>()!.Enabled = false;
        frame = window.Draw();
        AssertNear(Color.Black, frame.GetPixel(40, 90), where: "left half with no camera");
    }

    [WindowFact]
    public void A_cube_shows_the_faces_a_camera_sees_where_the_camera_projects_them()
    {
        var faceColors = new Dictionary<Vector3, Color>
        {
            [Vector3.UnitX] = new(1f, 0f, 0f), [-Vector3.UnitX] = new(0f, 1f, 1f),
            [Vector3.UnitY] = new(0f, 1f, 0f), [-Vector3.UnitY] = new(1f, 0f, 1f),
            [Vector3.UnitZ] = new(1f, 1f, 0f), [-Vector3.UnitZ] = new(0f, 0f, 1f),
        };
        Camera? camera = null;
        using var window = new HiddenWindow(world =>
        {
            var cube = MeshBuilder.Cube(1f);
            // Dictionary keys must match exactly, so a normal such as (0.9999999, 0, 0) is rounded
            // to the unit axis before the lookup. The cube is unlit, so each face keeps its key
            // colour whatever way it points.
            var colors = cube.Normals.Select(n => faceColors[new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z))]).ToArray();
            cube.SetData(cube.Vertices, cube.Normals, cube.Uvs, cube.Triangles, colors);
            world.CreateObject("Cube").AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.Material = new Material { Unlit = true }; });
            var eye = world.CreateObject("Eye");
            eye.Transform.Position = new Vector3(2.2f, 2.5f, -2.8f);
            eye.Transform.LookAt(Vector3.Zero);
            camera = eye.AddComponent<Camera>(c => { c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = Color.Black; });
        }, 400, 300);
        var frame = window.Draw();
        // From (2.2, 2.5, -2.8) just these three faces are turned towards the camera. Half a unit
        // along its axis is the centre of a face of the unit cube, the point furthest from the
        // edges.
        foreach (var face in new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ })
        {
            var p = camera!.WorldToScreenPoint(face * 0.5f, 400, 300);
            AssertNear(faceColors[face], frame.GetPixel((int)p.X, (int)p.Y), 0.02f, $"face {face} at {p}");
        }
        // +X lies to the camera's right of −Z: a mirrored picture would swap them.
        Assert.True(camera!.WorldToScreenPoint(Vector3.UnitX * 0.5f, 400, 300).X > camera.WorldToScreenPoint(-Vector3.UnitZ * 0.5f, 400, 300).X);
    }
}
