using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Bow;

/// <summary>
/// Drives an orthographic camera by touch: one finger pans so the scene stays under it; two
/// fingers pinch to zoom (orthographic size), twist to roll about the view axis and move together
/// to pan, anchored at their midpoint. Every change of finger count re-seeds without moving, so
/// nothing jumps when a finger is added or lifted. Fingers at one point (no distance to compare)
/// pan but neither zoom nor roll that frame. On the desktop the second finger comes from holding
/// Shift, the wheel pinches.
/// </summary>
public class TouchCamera : Behaviour
{
    /// <summary>The fingers' positions last frame: entry 0 the first, entry 1 the second; null when not down.</summary>
    public readonly Vector2?[] oldTouchPositions = new Vector2?[2];

    public Vector2 oldTouchVector;
    public float oldTouchDistance;

    Camera? cam;

    protected override void OnCreate() => cam = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (cam is null) return;
        var input = Input;
        int count = input.TouchCount;
        if (count == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
        }
        else if (count == 1)
        {
            var p = input.GetTouch(0).Position;
            if (oldTouchPositions[0] is null || oldTouchPositions[1] is not null)
            {
                oldTouchPositions[0] = p;
                oldTouchPositions[1] = null;
            }
            else
            {
                float perPixel = PixelsToWorld();
                if (perPixel > 0f) Transform.Position += PlaneOffset((oldTouchPositions[0]!.Value - p) * perPixel * 2f);
                oldTouchPositions[0] = p;
            }
        }
        else if (oldTouchPositions[1] is null)
        {
            oldTouchPositions[0] = input.GetTouch(0).Position;
            oldTouchPositions[1] = input.GetTouch(1).Position;
            oldTouchVector = oldTouchPositions[0]!.Value - oldTouchPositions[1]!.Value;
            oldTouchDistance = oldTouchVector.Length();
        }
        else TwoFingers(input.GetTouch(0).Position, input.GetTouch(1).Position);
    }

    void TwoFingers(Vector2 p, Vector2 q)
    {
        var screen = new Vector2(cam!.PixelWidth, cam.PixelHeight);
        var d = p - q;
        float distance = d.Length();
        float perPixel = PixelsToWorld();
        if (perPixel > 0f)
        {
            var previousSum = oldTouchPositions[0]!.Value + oldTouchPositions[1]!.Value;
            Transform.Position += PlaneOffset((previousSum - screen) * perPixel);
            // Two fingers at one point give no distance or angle to compare: pan only.
            if (oldTouchDistance > 1e-3f && distance > 1e-3f)
            {
                float sine = MathX.Clamp((oldTouchVector.Y * d.X - oldTouchVector.X * d.Y) / oldTouchDistance / distance, -1f, 1f);
                float degrees = MathF.Asin(sine) * (180f / MathF.PI);
                Transform.LocalRotation = Transform.LocalRotation * MathX.AngleAxis(degrees, Vector3.UnitZ);
                cam.OrthographicSize = cam.OrthographicSize * oldTouchDistance / distance;
            }
            Transform.Position -= PlaneOffset((p + q - screen) * PixelsToWorld());
        }
        oldTouchPositions[0] = p;
        oldTouchPositions[1] = q;
        oldTouchVector = d;
        oldTouchDistance = distance;
    }

    // World units per screen pixel is 2S / H; this is S / H (0 without a screen).
    float PixelsToWorld()
    {
        int height = cam!.PixelHeight;
        return height > 0 ? cam.OrthographicSize / height : 0f;
    }

    Vector3 PlaneOffset(Vector2 offset) => Vector3.Transform(new Vector3(offset.X, offset.Y, 0f), Transform.Rotation);
}
