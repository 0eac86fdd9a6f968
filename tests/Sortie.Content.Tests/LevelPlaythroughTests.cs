using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Game;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Records;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests;

/// <summary>
/// The shipped levels played by the autopilot from the mission dialog (START clicked through the
/// interface) to the win dialog, on each level's own route, with the player in control throughout.
/// </summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
    private readonly HeadlessHost host;

    public LevelPlaythroughTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private IReadOnlyList<LevelRunResult> Play(int firstButton, int levels, Action<int>? eachFrame = null)
    {
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, firstButton - 1);
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, firstButton - 1);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        var pilot = new CampaignAutopilot(host.Runtime, levels);
        // Bounded well above the whole campaign (about 20 minutes of game time with its dialogs).
        for (int frame = 0; frame < 60 * 60 * 40 && !pilot.Done; frame++)
        {
            eachFrame?.Invoke(frame);
            pilot.BeforeFrame();
            host.Step();
        }
        Assert.True(pilot.Done, "the autopilot did not finish");
        return pilot.Results;
    }

    [Theory]
    [MemberData(nameof(BuiltLevels.Cases), MemberType = typeof(BuiltLevels))]
    public void Each_level_is_won_on_its_route_and_unlocks_the_next(int level)
    {
        GameManager.playStory = true;   // the story was seen earlier in this run
        var result = Assert.Single(Play(level, 1));
        Assert.True(result.Won, result.ToString());
        Assert.Equal(level, result.Level);

        var gm = GameManager.instance!;
        Assert.True(gm.playerHealth > 0);
        // Every ring of the level was passed, each counted once.
        int rings = gm.activeLevel!.GetComponentsInChildren<Sortie.Engine.Physics.Collider>(includeInactive: true)
            .Count(c => c.Object.Tag == "Rings");
        Assert.Equal(rings, RingsCountNew.RingCount);
        // The final level ends the campaign: its win shows the final text and unlocks nothing.
        bool final = level - 1 == LevelCatalogue.FinalLevel;
        Assert.Equal(final ? level - 1 : level, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(final, UIManager.instance!.finalTxt!.ActiveInHierarchy);
        Assert.Equal(!final, UIManager.instance.Next!.ActiveInHierarchy);
        Assert.Equal(0f, host.Runtime.Time.Scale);
        // The level's medal times give the autopilot's run gold, and the win dialog shows it as the new best.
        var record = LevelRecords.Read(host.Runtime.Settings, Difficulty.Normal, level - 1);
        Assert.Equal(Medal.Gold, record?.Medal);
        var panel = UIManager.instance.recordPanel!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Equal(Medal.Gold, panel.medal!.Shown);
        Assert.True(panel.newBest!.ActiveInHierarchy);
        Assert.Equal("TIME  " + RaceTime.Format(record!.Value.Last), panel.timeText!.Text);
        // Every vehicle handed over at a depot stays parked there, frozen. A car is the exception to
        // the tag: switching its camera off tags it "Player" again, as the level configuration does.
        var vehicles = gm.levelStats!.player;
        for (int i = 1; i < vehicles.Count; i++)
            if (vehicles[i] != vehicles[i - 1])
            {
                Assert.True(vehicles[i - 1].GetComponent<Sortie.Engine.Physics.RigidBody>()!.IsKinematic, $"{vehicles[i - 1].Name} drifts");
                if (LevelStats.KindOf(vehicles[i - 1]) != VehicleKind.Car)
                    Assert.Equal(ParkingScript.ParkedTag, vehicles[i - 1].Tag);
            }
    }

    [Fact]
    public void A_fresh_run_plays_the_story_then_every_built_level_in_order_through_next_level()
    {
        var results = Play(1, int.MaxValue);
        int built = BuiltLevels.FirstRun;
        Assert.Equal(Enumerable.Range(1, built), results.Select(r => r.Level));
        Assert.All(results, r => Assert.True(r.Won, r.ToString()));
        Assert.True(GameManager.playStory);
        // The final level unlocks nothing: its win shows the final text instead of NEXT LEVEL.
        bool whole = built == LevelCatalogue.FinalLevel + 1;
        Assert.Equal(whole ? LevelCatalogue.FinalLevel : built, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
        if (whole) Assert.True(UIManager.instance!.finalTxt!.ActiveInHierarchy, "the final win shows no final text");
    }

    public static TheoryData<string, string> Sabotage => new()
    {
        { "slow", "not won in time" },
        { "no route", "failed: the route has no leg for objective 0" },
        { "covered", "failed: the button 'StartButton' is covered by 'LoadingDialog'" },
        { "controls hidden", "failed: objective 0: its control set 'TankControls' is not shown" },
        { "camera lost mid-way", "failed: objective 0: the camera 'ObjectiveView' draws instead of 'TankCamera'" },
        // The mission over in name only: the vehicle gone and no dialog coming.
        { "left with nothing", "failed: objective 0: no active vehicle and no result on its way" },
    };

    [Theory]
    [MemberData(nameof(Sabotage))]
    public void The_autopilot_says_what_kept_it_from_the_win(string sabotage, string outcome)
    {
        GameManager.playStory = true;
        var result = Assert.Single(Play(1, 1, frame =>
        {
            var gm = GameManager.instance;
            var route = gm?.activeLevel?.GetComponent<Sortie.Game.Autopilot.AutopilotRoute>();
            if (frame != 1 && sabotage != "controls hidden" && frame != 600) return;
            switch (sabotage)
            {
                case "slow": route!.timeLimit = 5; break;
                case "no route": route!.legs.Clear(); break;
                case "covered": host.Find("LoadingDialog")!.SetActive(true); break;
                case "controls hidden" when gm?.activePlayer != null && frame % 60 == 0: host.Find("TankControls")!.SetActive(false); break;
                case "camera lost mid-way" when frame == 600: gm!.levelStats!.cameras[0].SetActive(false); break;
                case "left with nothing" when frame == 600:
                    gm!.gameOver = true;
                    gm.activePlayer!.SetActive(false);
                    break;
            }
        }));
        Assert.Equal(1, result.Level);
        Assert.Equal(outcome, result.OutcomeText);
    }

    /// <summary>A component failing in its callback fails the playthrough without the test looking for it.</summary>
    [Fact]
    public void A_component_that_throws_while_level_one_is_played_fails_the_run()
    {
        GameManager.playStory = true;
        var failure = Assert.Throws<UnexpectedErrorException>(() => Play(1, 1, frame =>
        {
            if (frame != 120) return;
            var broken = new SceneObject("Broken");
            broken.AddComponent<ThrowsEveryFrame>();
            host.Runtime.Add(broken);
        }));
        Assert.Contains("Broken:ThrowsEveryFrame.OnFrame failed: System.InvalidOperationException: out of order", failure.Message);
        host.ExpectError("ThrowsEveryFrame"); // only now: the failure above is what this test is for
    }

    private sealed class ThrowsEveryFrame : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("out of order");
    }

    [Fact]
    public void A_leg_that_fires_turns_the_tank_to_its_aim_and_shoots_until_the_target_is_gone()
    {
        GameManager.playStory = true;
        SceneObject? gunPost = null;
        var result = Assert.Single(Play(1, 1, frame =>
        {
            if (frame != 1) return;
            gunPost = host.Find("GunPostWest")!;
            var route = GameManager.instance!.activeLevel!.GetComponent<Sortie.Game.Autopilot.AutopilotRoute>()!;
            route.legs[0] = new Sortie.Game.Autopilot.AutopilotLeg { fire = true, aim = gunPost.Transform.Position };
            route.timeLimit = 10;
        }));
        Assert.Equal(AutopilotOutcome.TimedOut, result.Outcome);   // destroying the post is not this level's objective
        Assert.True(gunPost!.IsDestroyed, "the gun post survived");
    }

    /// <summary>A ship level shows the ship's helm and none of the tank's buttons, from the first frame in play to the win.</summary>
    [Fact]
    public void Level_four_is_sailed_with_the_ship_controls_and_no_tank_buttons()
    {
        GameManager.playStory = true;
        int framesInPlay = 0;
        var result = Assert.Single(Play(4, 1, frame =>
        {
            var gm = GameManager.instance;
            if (gm?.activePlayer == null || gm.gameOver || frame % 30 != 0) return;
            framesInPlay++;
            Assert.True(gm.activePlayer.GetComponent<Sortie.Game.Vehicles.ShipMovement>()!.Enabled, "the ship cannot be steered");
            Assert.True(host.Find("ShipControls")!.ActiveInHierarchy, "the ship controls are hidden");
            Assert.False(host.Find("TankControls")!.ActiveInHierarchy, "the tank controls are shown on a ship level");
        }));
        Assert.True(result.Won, result.ToString());
        Assert.True(framesInPlay > 0, "the ship was never in play");
    }

    /// <summary>
    /// The city levels as the player gets them: traffic on the streets the whole way, the city limit
    /// on the route cleared and the others standing, the people of a square shown while the car is in
    /// it, never a shove faster than the car can drive, and the level's own countdown.
    /// </summary>
    [Theory]
    [InlineData(5, "L5traffic", 4, "CornerSquare", "CityLimitSouth", 120f)]
    [InlineData(11, "L11traffic", 8, "HotelSquare", null, 95f)]
    public void A_city_level_is_driven_through_traffic_past_its_civilian_squares(
        int level, string spawner, int traffic, string square, string? cityLimit, float countdown)
    {
        GameManager.playStory = true;
        int mostTraffic = 0;
        float fastest = 0f;
        bool squareShown = false;
        var result = Assert.Single(Play(level, 1, frame =>
        {
            var gm = GameManager.instance;
            if (gm?.activePlayer == null || gm.gameOver) return;
            mostTraffic = Math.Max(mostTraffic, host.Find(spawner)!.GetComponent<Sortie.Packages.Traffic.TrafficSpawner>()!.ActiveCount);
            fastest = Math.Max(fastest, gm.activePlayer.GetComponent<Sortie.Engine.Physics.RigidBody>()!.Velocity.Length());
            squareShown |= host.Find(square)!.Transform.GetChild(0).Object.ActiveSelf;
        }));
        Assert.True(result.Won, result.ToString());
        Assert.True(mostTraffic >= traffic, $"at most {mostTraffic} cars on the streets");
        Assert.True(fastest < 30f, $"the car was thrown at {fastest} units per second");
        Assert.True(squareShown, $"the people of {square} never showed");
        if (cityLimit != null)
        {
            Assert.False(host.Find(cityLimit)!.ActiveSelf, "the city limit on the way in still stands");
            Assert.True(host.Find("CityLimitWest")!.ActiveSelf);
        }
        Assert.Equal(countdown, host.Find("CountdownBar")!.GetComponent<Sortie.Engine.Interface.Slider>()!.MaxValue);
        Assert.True(host.Find("GameController")!.GetComponent<Sortie.Game.Mission.Timer>()!.timeLeft > 0f);
    }

    /// <summary>
    /// Level six ends on the far airfield through the aeroplane's own contact detector: the approach
    /// alert on the way in, then the aeroplane parked on the landing zone.
    /// </summary>
    [Fact]
    public void Level_six_warns_on_the_approach_and_parks_the_aeroplane_on_the_far_airfield()
    {
        GameManager.playStory = true;
        SceneObject? alert = null;
        float alertFrom = float.NaN;
        int alertFrames = 0;
        var result = Assert.Single(Play(6, 1, frame =>
        {
            var plane = GameManager.instance?.activePlayer;
            if (plane == null) return;
            alert ??= plane.GetComponent<PlayerTagDetector>()!.cityRangeSpeedAlert;
            if (alert?.ActiveInHierarchy != true) return;
            alertFrames++;
            if (float.IsNaN(alertFrom)) alertFrom = plane.Transform.Position.Z;
        }));
        Assert.True(result.Won, result.ToString());

        // Shown once, for its five seconds, well before the wheels touch the zone.
        Assert.InRange(alertFrames, 5 * 60 - 2, 5 * 60 + 2);
        var field = GameManager.instance!.levelStats!.objectives[0].Transform;
        Assert.True(alertFrom < field.Position.Z - 400f, $"the alert came at z {alertFrom}");

        var texts = host.Log.Texts.ToList();
        int parked = texts.IndexOf("AirplaneParked");
        Assert.True(parked >= 0 && parked < texts.IndexOf("Level 6 won"), "the aeroplane was not parked before the win");
        var aeroplane = GameManager.instance.activePlayer!;
        Assert.False(aeroplane.GetComponent<Sortie.Packages.Vehicles.AeroplaneFlightModel>()!.Enabled);
        // It stopped on the runway, not beyond it or in the grass.
        var at = aeroplane.Transform.Position - field.Position;
        Assert.True(MathF.Abs(at.X) < 13f && MathF.Abs(at.Z) < 330f && aeroplane.Transform.Position.Y < 3f, $"stopped at {aeroplane.Transform.Position}");
    }

    /// <summary>Both aeroplanes, the one the game flies and the flight model's, crash on a mast through their contact detector.</summary>
    [Theory]
    [InlineData(6, "FarmMast4")]
    [InlineData(10, "Post1MastSouth")]
    public void Flying_into_a_radio_mast_crashes_the_aeroplane_and_loses_the_level(int level, string mastName)
    {
        GameManager.playStory = true;
        var mast = System.Numerics.Vector3.Zero;
        bool placed = false;
        var result = Assert.Single(Play(level, 1, frame =>
        {
            var gm = GameManager.instance;
            var route = gm?.activeLevel?.GetComponent<Sortie.Game.Autopilot.AutopilotRoute>();
            if (frame == 1)
            {
                // Before START: a route straight on through the mast, at a third of its height.
                mast = host.Find(mastName)!.Transform.Position;
                route!.legs[0] = new Sortie.Game.Autopilot.AutopilotLeg { points = [new(mast.X, 16, mast.Z + 1500)] };
            }
            if (placed || gm?.activePlayer == null) return;
            placed = true;
            var plane = gm.activePlayer;
            plane.Transform.SetPositionAndRotation(new(mast.X, 16, mast.Z - 90), System.Numerics.Quaternion.Identity);
            plane.GetComponent<Sortie.Engine.Physics.RigidBody>()!.Velocity = new(0, 0, 30);
            gm.levelStats!.cameras[0].Transform.Position = new(mast.X, 20, mast.Z - 106);   // the camera comes along
        }));
        Assert.True(result.Outcome == AutopilotOutcome.Lost, result.ToString());
        Assert.Equal("Your aeroplane crashed.", UIManager.instance!.loseReasonText!.Text);
        Assert.Contains($"Level {level} lost: crashed", host.Log.Texts);
        Assert.Contains(host.Runtime.AllObjects(), o => o.Name == "Wreck");
    }
}
