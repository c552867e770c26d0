using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// The viewer's mouse: dragging with "Fire1" turns this object about its own up axis; the right
/// or middle button pans the viewer camera in its own plane; each wheel step moves the camera
/// 5 units along its view.
/// </summary>
public sealed class Controller : Behaviour
{
    public const float ZoomStep = 5f;

    public Camera? _camera;

    protected override void OnFrame()
    {
        var input = Input;
        if (input.GetButton("Fire1")) Transform.Rotate(0f, input.GetAxis("Mouse X"), 0f, Space.Self);
        if (_camera is null) return;
        if (input.GetPointerButton(1) || input.GetPointerButton(2))
            _camera.Transform.Translate(input.GetAxis("Mouse X"), input.GetAxis("Mouse Y"), 0f, Space.Self);
        float wheel = input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f) _camera.Transform.Translate(0f, 0f, -ZoomStep, Space.Self);
        else if (wheel > 0f) _camera.Transform.Translate(0f, 0f, ZoomStep, Space.Self);
    }
}
