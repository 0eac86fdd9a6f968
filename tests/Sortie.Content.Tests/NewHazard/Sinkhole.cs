using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests.NewHazard;

/// <summary>
/// A hazard written as the game's own are, and known to nothing else: the ground gives way under the
/// player's vehicle once it has stood still for <see cref="settle"/> seconds. The circle is marked as
/// a threat; a vehicle still inside it when the warning is over is swallowed and the mission is lost.
/// It opens again no sooner than <see cref="cooldown"/> seconds later.
/// </summary>
public sealed class Sinkhole : Component
{
    public static readonly LossCause Loss = new("swallowed by a sinkhole", "A sinkhole swallowed your vehicle.");

    public float radius = 5f;
    public float warningTime = 4f;
    public float settle = 1f;
    public float cooldown = 8f;

    /// <summary>Off: it opens unannounced, for a hazard nobody sees coming.</summary>
    public bool marked = true;

    private SceneObject? victim;
    private Vector3 centre;
    private float still;
    private double closesAt = double.NaN;
    private double nextOpening;

    public int Opened { get; private set; }

    public int Swallowed { get; private set; }

    protected override void OnDisable() => Threats.Of(Runtime).Clear(this);

    protected override void OnPhysicsStep()
    {
        var gm = GameManager.instance;
        var vehicle = gm?.activePlayer;
        if (gm == null || vehicle == null || gm.gameOver || gm.missionInstructionBox?.ActiveInHierarchy == true) return;
        if (!double.IsNaN(closesAt))
        {
            if (Time.Now >= closesAt) Close(gm);
            return;
        }
        var speed = vehicle.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        still = speed < 0.5f ? still + Time.DeltaTime : 0f;
        if (still >= settle && Time.Now >= nextOpening) Open(vehicle);
    }

    private void Open(SceneObject vehicle)
    {
        Opened++;
        victim = vehicle;
        var at = vehicle.Transform.Position;
        centre = new Vector3(at.X, 0f, at.Z);
        Transform.Position = centre;
        closesAt = Time.Now + warningTime;
        if (marked) Threats.Of(Runtime).Mark(this, centre, radius, closesAt);
    }

    private void Close(GameManager gm)
    {
        closesAt = double.NaN;
        still = 0f;
        nextOpening = Time.Now + cooldown;
        if (victim == null || victim.IsDestroyed || victim != gm.activePlayer) return;
        var p = victim.Transform.Position;
        if (Vector3.Distance(new Vector3(p.X, 0f, p.Z), centre) >= radius) return;
        Swallowed++;
        if (victim.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
        gm.LevelFail(Loss);
    }
}
