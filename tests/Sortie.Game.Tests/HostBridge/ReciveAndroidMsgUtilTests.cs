/*
 * Sends reward messages from a host into a running game and checks which callbacks and log lines
 * result. A peer listening on loopback plays the host; the game connects to it and loads a scene
 * holding both the sending bridge and the receiver. Tests mostly write raw tab-separated lines,
 * wait until they are pending and step one frame, which delivers them to the receiver's methods.
 * Advert rewards run callbacks registered earlier on the sending bridge, while custom rewards go
 * to the receiver's own handler.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Host;
using Sortie.Game.HostBridge;

namespace Sortie.Game.Tests.HostBridge;

public sealed class ReciveAndroidMsgUtilTests : IDisposable
{
    /// <summary>
    /// The longest a wait may block; a wait ends as soon as its condition holds, so only a failing
    /// test takes this long.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private const string Scene = """
        objects:
          - name: HostBridge
            components: [ SendMsgAndroidUtil: {} ]
          - name: RewardReceiver
            components: [ ReciveAndroidMsgUtil: {} ]
        """;

    /// <summary>
    /// Port 0 has the system choose a free port, so parallel runs don't collide; the constructor
    /// reads the real address back from the peer.
    /// </summary>
    private readonly HostPeer peer = HostPeer.Listen("127.0.0.1:0");
    private readonly HostInterop interop;
    private readonly HeadlessHost host = Vehicles.TestContent.Host();

    public ReciveAndroidMsgUtilTests()
    {
        interop = HostInterop.Connect(peer.Address);
        Assert.True(peer.WaitForConnection(Wait));
        // The host is attached before the scene loads, so the scene's components start out with a
        // connection.
        host.UseHost(interop);
        Assert.True(host.LoadSceneText(Scene, "MainMenu"));
        host.Step();
    }

    public void Dispose()
    {
        // Reverse of the set-up order: the game uses the connection, and the connection needs the
        // peer.
        host.Dispose();
        interop.Dispose();
        peer.Dispose();
    }

    /// <summary>
    /// Looked up by name at each use, so after a scene load it gives the receiver that is there
    /// now.
    /// </summary>
    private ReciveAndroidMsgUtil Receiver => host.Find("RewardReceiver")!.GetComponent<ReciveAndroidMsgUtil>()!;

    /// <summary>Sends raw lines from the host and runs the frame that delivers them.</summary>
    private void HostSends(params string[] lines)
    {
        // Lines arrive in their own time, so the count is taken before sending: with 1 already
        // pending and 2 sent, the wait is for 3. Stepping sooner could deliver only some of them.
        int before = interop.PendingCount;
        foreach (var line in lines) Assert.True(peer.SendRaw(line));
        Assert.True(interop.WaitForPending(before + lines.Length, Wait));
        host.Step();
    }

    [Fact]
    public void A_host_message_in_a_recorded_run_says_once_that_its_replay_may_not_play_as_recorded()
    {
        const string note = "may not play as it was recorded";
        var recorder = new Engine.Replay.TapeRecorder(host.Runtime);
        // Two messages fall inside the recording and one after it, yet a single note is expected:
        // the second message must not repeat it and the third must not raise it.
        HostSends("send\tRewardReceiver\tCustomReward\tm5", "send\tRewardReceiver\tCustomReward\tm7");
        recorder.Stop();
        HostSends("send\tRewardReceiver\tCustomReward\tm5");   // no run recorded: nothing to say
        Assert.Single(host.Log.Texts, t => t.Contains(note));
    }

    [Fact]
    public void A_reward_from_the_host_runs_the_callback_of_the_advert_request()
    {
        int coins = 0, gems = 0;
        var bridge = SendMsgAndroidUtil.Instance!;
        bridge.ClickWatchAdBtn("Coins", () => coins++);
        // The 100 makes a wrong choice visible: two reward lines would give 200 if this callback
        // replaced the first, or 202 if both ran, instead of 2.
        bridge.ClickWatchAdBtn("Coins", () => coins += 100);
        bridge.ClickWatchAdBtn("Gems", () => gems++);

        HostSends("send\tRewardReceiver\tGetAndroidMsg\tRewardCoins", "send\tRewardReceiver\tGetAndroidMsg\tRewardCoins");
        // The first callback registered for the kind, once per reward line.
        Assert.Equal((2, 0), (coins, gems));
        Assert.Equal(2, host.Log.Texts.Count(t => t == "有参奖励发放!"));

        // No advert of this kind was requested, so the lookup by the whole text, RewardStars,
        // finds nothing.
        host.ExpectError("参数异常或未注册Action:");
        HostSends("send\tRewardReceiver\tGetAndroidMsg\tRewardStars");
        Assert.Equal(["参数异常或未注册Action:RewardStars"], host.Log.Errors);
    }

    [Fact]
    public void A_reward_after_a_scene_change_finds_no_callback()
    {
        int coins = 0;
        SendMsgAndroidUtil.Instance!.ClickWatchAdBtn("Coins", () => coins++);
        // The receiver lives through this load, but the callbacks belong to the old scene's
        // bridge, and the new bridge starts with none.
        Assert.True(host.LoadSceneText("""
            objects:
              - name: HostBridge
                components: [ SendMsgAndroidUtil: {} ]
            """, "LevelSelection"));
        host.Step();
        host.ExpectError("no rewarded advert was requested in this scene");
        HostSends("send\tRewardReceiver\tGetAndroidMsg\tRewardCoins");
        Assert.Equal(0, coins);
        Assert.Contains(host.Log.Errors, e => e.Contains("no rewarded advert was requested in this scene"));
    }

    /// <summary>
    /// Each row is the message, the quantity granted (null for no grant) and a part of the expected
    /// error (null for none). The number is read after the last small m, so m12m7 gives 7; without
    /// an m the whole text is read. Zero is neither granted nor reported as an error.
    /// </summary>
    public static TheoryData<string, int?, string?> CustomRewards() => new()
    {
        { "m25", 25, null },
        { "25", 25, null },
        { "coins m 42 ", 42, null },
        { "m-3", -3, null },
        { "m12m7", 7, null },
        { "Mm+8", 8, null },
        { "m0", null, null },
        { "m", null, "未添加数量" },
        { "", null, "未添加数量" },
        { "mlots", null, "is not a 32-bit whole number" },
        { "m99999999999", null, "is not a 32-bit whole number" },
        // Only white space may surround the number: the framework's parser would take a trailing NUL.
        { "m25\0", null, "is not a 32-bit whole number" },
        { "m 25 \0\0", null, "is not a 32-bit whole number" },
        { "m\t25\r", 25, null },
    };

    [Theory]
    [MemberData(nameof(CustomRewards))]
    public void Custom_rewards_grant_the_quantity_after_the_last_m(string message, int? granted, string? error)
    {
        // Collecting the grants in a list also catches a handler that runs twice for one message.
        var grants = new List<int>();
        Receiver.rewardAct = grants.Add;
        if (error is not null) host.ExpectError(error);
        // Encoding keeps a tab, carriage return or NUL in the message from being taken as part of
        // the line's own layout.
        HostSends(HostLine.Encode("send", "RewardReceiver", "CustomReward", message));
        Assert.Equal(granted is { } q ? [q] : [], grants);
        if (granted is { } n) Assert.Contains("自定义:" + n, host.Log.Texts);
        if (error is null) Assert.Empty(host.Log.Errors);
        else Assert.Contains(host.Log.Errors, e => e.Contains(error));
    }

    [Fact]
    public void Without_a_handler_a_custom_reward_is_still_logged()
    {
        HostSends(HostLine.Encode("send", "RewardReceiver", "CustomReward", "m5"));
        Assert.Contains("自定义:5", host.Log.Texts);
    }

    public static TheoryData<string, int> HostileRewards()
    {
        var data = new TheoryData<string, int>();
        // A row carries the sample's index, not its text, which keeps the raw text out of the
        // test's displayed name.
        for (int i = 0; i < Sortie.Tests.Shared.HostileText.Samples.Length; i++)
            foreach (var entry in new[] { "GetAndroidMsg", "CustomReward", "GetAndroidMsg after a scene change" })
                data.Add(entry, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileRewards))]
    public void A_hostile_reward_text_is_one_bounded_log_line(string entry, int sample)
    {
        var text = Sortie.Tests.Shared.HostileText.Samples[sample];
        // With one callback registered, the unknown text is compared against real entries; after
        // the scene change below there are none to compare with.
        SendMsgAndroidUtil.Instance!.ClickWatchAdBtn("Coins", () => { });
        if (entry.EndsWith("scene change", StringComparison.Ordinal))
        {
            Assert.True(host.LoadSceneText("objects: [ { name: HostBridge, components: [ SendMsgAndroidUtil: {} ] } ]", "LevelSelection"));
            host.Step();
        }
        // Both are announced because the entry point decides which error is logged; the
        // single-line check below still allows only one.
        host.ExpectError("参数异常或未注册Action:");
        host.ExpectError("not granted");
        int before = host.Log.Lines.Count;
        // Called directly, so the lines counted from here on come from the receiver and not from
        // delivery. The m puts the sample where a quantity is read.
        if (entry == "CustomReward") Receiver.CustomReward("m" + text);
        else Receiver.GetAndroidMsg(text);
        var lines = Sortie.Tests.Shared.HostileText.Since(host.Log, before);
        Assert.Single(lines);
        Sortie.Tests.Shared.HostileText.AssertSafe(lines);
    }

    [Fact]
    public void Unknown_and_malformed_reward_lines_are_error_lines()
    {
        host.ExpectError("Host message");
        host.ExpectError("Host sent a malformed line");
        // In order: an unknown method, a missing argument, an unknown object, and an escape
        // (backslash q) that the line format doesn't accept. Each gives one error, and the later
        // lines are still handled after a bad one.
        HostSends(
            "send\tRewardReceiver\tGrantEverything\tRewardCoins",
            "send\tRewardReceiver\tGetAndroidMsg",
            "send\tNobody\tCustomReward\tm5",
            "send\tRewardReceiver\tCustomReward\tm5\\q");
        var errors = host.Log.Errors.ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains("no component has a method GrantEverything", errors[0]);
        Assert.Contains("malformed line (bad fields for send)", errors[1]);
        Assert.Contains("unknown scene object 'Nobody'", errors[2]);
        Assert.Contains("malformed line", errors[3]);
    }

    [Fact]
    public void The_receiver_survives_scene_loads_and_the_scene_that_made_it_brings_no_second_one()
    {
        var first = Receiver;
        // This scene has no receiver of its own, so the one found afterwards was carried over from
        // the first scene.
        Assert.True(host.LoadSceneText("objects: [ { name: Empty } ]", "LevelSelection"));
        host.Step();
        Assert.Same(first, Receiver);
        Assert.True(host.LoadSceneText(Scene, "MainMenu"));
        host.Step();
        // The reloaded scene declares a receiver again, yet one remains and it is the old one, so
        // references held to it stay valid.
        Assert.Single(host.Runtime.FindAll<ReciveAndroidMsgUtil>());
        Assert.Same(first, ReciveAndroidMsgUtil.Instance);
        Assert.False(first.Object.IsDestroyed);
    }
}
