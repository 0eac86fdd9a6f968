using System.Globalization;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;

namespace Sortie.Game.HostBridge;

/// <summary>
/// The inbound half of the host bridge: the host grants rewards by messages to this component's
/// scene object. <see cref="GetAndroidMsg"/> runs the callback that the outbound bridge registered
/// for a rewarded advert; <see cref="CustomReward"/> grants a quantity carried in the message. The
/// first receiver survives scene loads; a copy brought again by the scene that made the surviving
/// one destroys itself. Main thread only.
/// </summary>
public class ReciveAndroidMsgUtil : Component
{
    private static ReciveAndroidMsgUtil? instance;
    private static string? mark;

    /// <summary>Handler of quantity rewards; game code may set it (nothing in the game does).</summary>
    public Action<int>? rewardAct;

    /// <summary>The receiver found in the loaded scenes, or null.</summary>
    public static ReciveAndroidMsgUtil? Instance
    {
        get
        {
            if (instance == null) instance = Runtime.Current?.FindFirst<ReciveAndroidMsgUtil>();
            return instance;
        }
    }

    /// <summary>Forgets the found receiver and the scene mark, as at app launch.</summary>
    public static void ResetClassState()
    {
        instance = null;
        mark = null;
    }

    protected override void OnCreate()
    {
        string? scene = Runtime.Scenes.ActiveSceneName;
        if (scene == mark)
        {
            Runtime.Destroy(Object);
        }
        else
        {
            var root = Object;
            while (root.Parent is not null) root = root.Parent;
            root.SurvivesSceneLoads = true;
        }
        mark = scene;
    }

    /// <summary>Runs the callback registered for the reward key ("Reward" followed by the advert kind).</summary>
    [HostCallable]
    public void GetAndroidMsg(string rewardType)
    {
        Replays.ReplayServices.Of(Runtime).NoteHostMessage(Runtime);
        var dict = SendMsgAndroidUtil.Instance?.actDict;
        if (dict is null)
        {
            Log.Error($"Reward {LogText.Preview(rewardType)} not granted: no rewarded advert was requested in this scene", "reward without a request");
            return;
        }
        if (dict.TryGetValue(rewardType, out var act))
        {
            act();
            Log.Info("有参奖励发放!");
        }
        else
        {
            Log.Error("参数异常或未注册Action:" + LogText.Preview(rewardType), "reward not registered");
        }
    }

    /// <summary>Grants the quantity after the text's last lowercase "m" (the whole text when it has none).</summary>
    [HostCallable]
    public void CustomReward(string rewardType)
    {
        Replays.ReplayServices.Of(Runtime).NoteHostMessage(Runtime);
        var text = rewardType ?? "";
        int at = text.LastIndexOf('m');
        var quantityText = text[(at + 1)..];
        if (quantityText.Length == 0)
        {
            Log.Error("未添加数量");
            return;
        }
        // The framework's parser also takes trailing NULs for white space; only white space may surround the number.
        if (quantityText.Contains('\0') || !int.TryParse(quantityText, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int quantity))
        {
            Log.Error($"Custom reward '{LogText.Preview(rewardType)}' not granted: '{LogText.Preview(quantityText)}' is not a 32-bit whole number", "custom reward refused");
            return;
        }
        if (quantity == 0) return;
        rewardAct?.Invoke(quantity);
        Log.Info("自定义:" + quantity.ToString(CultureInfo.InvariantCulture));
    }
}
