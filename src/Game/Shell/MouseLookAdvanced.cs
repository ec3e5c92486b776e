using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// A free-flying inspection camera. A right click locks or frees the mouse; while locked the mouse
/// turns it, the movement axes fly it along its view, Space rises and Left Shift sinks. With one
/// touch, dragging turns it.
/// </summary>
public class MouseLookAdvanced : Component
{
    public float sensitivityX = 5f;
    public float sensitivityY = 5f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -90f;
    public float maximumY = 90f;
    public float smoothSpeed = 20f;
    public float Speed = 100f;

    private float _yaw, _pitch;
    private float _shownYaw, _shownPitch;
    private bool _locked;
    private Vector2 _lastTouch;
    private bool _touching;

    /// <summary>Whether the mouse is locked to the view (it is then hidden and turns the camera).</summary>
    public bool IsCursorLock
    {
        get => _locked;
        set
        {
            _locked = value;
            var services = PlatformServices.Current;
            services.CursorLock = value ? CursorLockMode.Locked : CursorLockMode.None;
            services.CursorVisible = !value;
        }
    }

    // picks up the view it is given, so it can take over from another camera control
    protected override void OnEnable()
    {
        var e = Euler.FromQuaternion(Transform.Rotation);
        _yaw = _shownYaw = e.Y;
        _pitch = _shownPitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void OnFrame()
    {
        float dt = Time.SmoothDeltaTime;
        if (Platform.Input.Input.touchCount == 1)
        {
            var touch = Platform.Input.Input.GetTouch(0);
            if (_touching)
            {
                var d = touch.position - _lastTouch;
                _yaw += d.X * sensitivityX * 0.02f;
                _pitch -= d.Y * sensitivityY * 0.02f;
            }
            _lastTouch = touch.position;
            _touching = true;
        }
        else
        {
            _touching = false;
            if (Platform.Input.Input.GetMouseButtonDown(1)) IsCursorLock = !IsCursorLock;
            float vertical = Platform.Input.Input.GetKey(KeyCode.Space) ? 1f : Platform.Input.Input.GetKey(KeyCode.LeftShift) ? -1f : 0f;
            if (!_locked) { Turn(dt); return; }
            _yaw += Platform.Input.Input.GetAxis("Mouse X") * sensitivityX;
            _pitch -= Platform.Input.Input.GetAxis("Mouse Y") * sensitivityY;
            Turn(dt);
            var move = new Vector3(Platform.Input.Input.GetAxis("Horizontal"), 0f, Platform.Input.Input.GetAxis("Vertical")) * Speed * dt;
            Transform.Position += Vector3.Transform(move, Transform.Rotation) + new Vector3(0f, 0.5f * Speed * vertical * dt, 0f);
            return;
        }
        Turn(dt);
    }

    private void Turn(float dt)
    {
        _yaw = Mathx.Clamp(_yaw, minimumX, maximumX);
        if (minimumX <= -360f && maximumX >= 360f) _yaw = CamMouseOrbit.WrapAngle(_yaw);
        _pitch = Mathx.Clamp(_pitch, minimumY, maximumY);
        float t = Mathx.Clamp01(smoothSpeed * dt);
        _shownYaw = Mathx.LerpAngle(_shownYaw, _yaw, t);
        _shownPitch = Mathx.Lerp(_shownPitch, _pitch, t);
        Transform.Rotation = Euler.ToQuaternion(_shownPitch, _shownYaw, 0f);
    }

    protected override void OnDisable()
    {
        if (_locked) IsCursorLock = false;
    }
}
