using System.Numerics;
using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>
/// Level 8: the tank meets both gates open as it drives through, they shut behind it, and the guns
/// inside train on the tank (not on the car left at the motor pool).
/// </summary>
public sealed class GatehouseLevelTests : IDisposable
{
    private readonly HeadlessHost host = new(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });


    public void Dispose() => host.Dispose();

    // How far a leaf has swung from square across its gateway, in degrees.
    private static float Swing(SceneObject gate, string leaf) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(gate.Transform.Find(leaf)!.Forward, gate.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_tank_drives_through_both_gates_while_they_stand_open_under_fire_and_they_close_behind_it()
    {
        GameManager.playStory = true;
        // Stored levels count from 0, so 7 is level 8.
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 7);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        var gates = new[] { host.Find("SouthGate")!, host.Find("InnerGate")! };
        var swingAtCrossing = new float?[gates.Length];
        var pilot = new CampaignAutopilot(host.Runtime, 1);
        float lastZ = float.NegativeInfinity;
        for (int frame = 0; frame < 60 * 300 && !pilot.Done; frame++)
        {
            // The pilot acts before the step, so that its input counts in the same frame.
            pilot.BeforeFrame();
            host.Step();
            var gm = GameManager.instance!;
            // Crossings are looked for only while the objective count is 1 and there is a vehicle;
            // other frames leave lastZ as it was.
            if (gm.objectiveCount != 1 || gm.activePlayer == null) continue;
            var at = gm.activePlayer.Transform.Position;
            for (int g = 0; g < gates.Length; g++)
            {
                float z = gates[g].Transform.Position.Z;
                // A crossing is the frame in which Z goes from below the gate's to at or past it,
                // as from 19.8 to 20.1 for a gate at 20. The less open leaf decides.
                if (lastZ < z && at.Z >= z)
                    swingAtCrossing[g] = MathF.Min(Swing(gates[g], "LeafRight"), Swing(gates[g], "LeafLeft"));
            }
            lastZ = at.Z;
        }
        var result = Assert.Single(pilot.Results);
        Assert.True(result.Won, result.ToString());
        // Below 100 shows that the tank was hit on the way, and at least 1 that it survived.
        Assert.InRange(GameManager.instance!.playerHealth, 1f, 99f);
        for (int g = 0; g < gates.Length; g++)
        {
            // A gate that was never crossed is still null, which fails this comparison too.
            Assert.True(swingAtCrossing[g] is > 80f, $"{gates[g].Name}: leaves at {swingAtCrossing[g]} degrees as the tank passed");
            Assert.True(Swing(gates[g], "LeafRight") < 1f && Swing(gates[g], "LeafLeft") < 1f, $"{gates[g].Name} stayed open");
        }
    }
}
