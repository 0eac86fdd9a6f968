using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;

namespace Sortie.Game.Replays;

/// <summary>
/// A free camera circling the vehicle in play while a replay is watched: arrows turn it round and
/// up or down, Page Up and Page Down bring it nearer or further. It draws over the follow camera
/// (a higher depth) while it is on, and moves in real time, so it still turns once the run's clock
/// has stopped. Only what is seen: nothing here touches the run.
/// </summary>
public sealed class ReplayOrbitCamera : Component
{
    public float distance = 18f;
    public float minDistance = 5f;
    public float maxDistance = 80f;
    public float pitch = 25f;
    public float turnSpeed = 90f;
    public float zoomSpeed = 25f;

    private float yaw;

    public bool On => Object.ActiveSelf;

    /// <summary>Switches between this camera and the follow camera, starting from behind the vehicle.</summary>
    public void Toggle()
    {
        if (On)
        {
            Object.SetActive(false);
            return;
        }
        // Before START there is no vehicle to circle.
        if (Subject() is not { } subject) return;
        yaw = subject.EulerAngles.Y;
        Object.SetActive(true);
    }

    private static Transform? Subject() => GameManager.instance?.activePlayer?.Transform;

    protected override void OnFrame()
    {
        var subject = Subject();
        if (subject is null)
        {
            Object.SetActive(false);
            return;
        }
        var input = Runtime.Input;
        float dt = Time.UnscaledDelta;
        if (input.GetViewerKey("LeftArrow")) yaw -= turnSpeed * dt;
        if (input.GetViewerKey("RightArrow")) yaw += turnSpeed * dt;
        if (input.GetViewerKey("UpArrow")) pitch = Math.Clamp(pitch + turnSpeed * 0.5f * dt, -10f, 85f);
        if (input.GetViewerKey("DownArrow")) pitch = Math.Clamp(pitch - turnSpeed * 0.5f * dt, -10f, 85f);
        if (input.GetViewerKey("PageUp")) distance = Math.Clamp(distance - zoomSpeed * dt, minDistance, maxDistance);
        if (input.GetViewerKey("PageDown")) distance = Math.Clamp(distance + zoomSpeed * dt, minDistance, maxDistance);
        var centre = subject.Position + new Vector3(0f, 1.5f, 0f);
        var rotation = EulerMath.FromEuler(pitch, yaw, 0f);
        Transform.Position = centre - Vector3.Transform(Vector3.UnitZ, rotation) * distance;
        Transform.LookAt(centre);
        GetComponent<Camera>()?.Watch(centre, subject);
    }
}
