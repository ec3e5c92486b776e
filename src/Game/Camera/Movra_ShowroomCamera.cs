/*
 * Drag events and the automatic turn both add to the same pair of angles, in degrees, and the
 * after-frame step turns those angles into a camera pose around the target. Input only moves the
 * angles; limits and easing are applied once per frame, after it. Without a target the component
 * logs a warning and switches itself off.
 */
using System.Numerics;
using Game.Input;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Camera;

/// <summary>
/// Orbits the displayed car in a showroom: turns by itself (scaled time, so it stops while paused),
/// follows drags, holds its pitch within limits and eases into its pose on unscaled time.
/// </summary>
public sealed class Movra_ShowroomCamera : Component, IMovra_ShowroomCamera
{
    public Transform? target;
    public float distance = 8f;
    public bool orbitingNow = true;
    public float orbitSpeed = 5f;
    public bool smooth = true;
    public float minY = 5f;
    public float maxY = 35f;
    private bool draggingNow;
    public float dragSpeed = 10f;
    public float orbitX;
    public float orbitY;

    public bool DraggingNow => draggingNow;

    public void OnDrag(PointerEventData pointerData)
    {
        // With dragSpeed 10, a pointer delta of 10 adds 2 degrees.
        orbitX += pointerData.Delta.X * dragSpeed * 0.02f;
        orbitY -= pointerData.Delta.Y * dragSpeed * 0.02f;
    }

    public void SetDrag(bool state) => draggingNow = state;

    public void ToggleAutoRotation(bool state) => orbitingNow = state;

    protected override void OnFrame() => _ = Movra_InputManager.Instance;

    protected override void OnAfterFrame()
    {
        if (target == null)
        {
            Log.Warning("Camera target not found!");
            Enabled = false;
            return;
        }
        if (orbitingNow) orbitX += Time.DeltaTime * orbitSpeed;
        // Wrapping comes before the clamp: 365 becomes 5 and stays there, where clamping first
        // would give maxY.
        if (orbitY < -360f) orbitY += 360f;
        if (orbitY > 360f) orbitY -= 360f;
        orbitY = Mathx.Clamp(orbitY, minY, maxY);
        var q = Euler.ToQuaternion(orbitY, orbitX, 0f);
        var position = Vector3.Transform(new Vector3(0f, 0f, -distance), q) + target.Position;
        if (smooth)
        {
            // At 60 frames a second t is about 0.17; from 0.1 s per frame the clamped position
            // step lands exactly on the goal.
            float t = Time.UnscaledDeltaTime * 10f;
            Transform.Rotation = VectorMath.Slerp(Transform.Rotation, q, t);
            Transform.Position = VectorMath.Lerp(Transform.Position, position, Mathx.Clamp(t, 0f, 1f));
        }
        else
        {
            Transform.Rotation = q;
            Transform.Position = position;
        }
    }
}
