/*
 * Runs a console bridge between a terminal and a game that connects over a socket. The arguments
 * are parsed first, then a HostPeer listens, and two background threads share that peer: one
 * copies received lines to standard output, the other turns typed lines into protocol lines
 * through TryMakeLine and sends them. The main thread meanwhile waits on the stop event, which
 * Ctrl+C or SIGTERM sets, and then disposes the peer. Exit codes are 0 for help or a normal stop,
 * 1 when listening fails and 2 for bad arguments.
 */
using System.Runtime.InteropServices;
using Sortie.Engine.Host;
using Sortie.Engine.Testing;

const string usage = """
    sortie-host: a reference host for the game's host link (one line per message).

    Usage: sortie-host ADDRESS [--answer object|none|fail|off]

      ADDRESS   a unix socket path (must not exist yet), or 127.0.0.1:PORT (PORT 0 picks one)
      --answer  how to answer the game's requests for a static field or a call's result
                (default: none; off leaves them unanswered)

    Then start the game with: sortie --host ADDRESS

    Every line the game sends is printed to standard output as received, one per line
    (fields separated by tabs, backslash escapes kept). Notices go to standard error.
    Lines typed on standard input go to the game:
      reward KIND                grants the rewarded advert KIND that the game asked for
                                 (the game sent "RewardKIND"): RewardReceiver GetAndroidMsg RewardKIND
      custom N                   grants the quantity N: RewardReceiver CustomReward mN
      OBJECT METHOD [ARGUMENT]   sends a message to the scene object OBJECT, calling its
                                 host-callable METHOD with the rest of the line as ARGUMENT
                                 (\n, \t and \\ are line feed, tab and backslash)
      a line containing a tab    is sent exactly as typed (for hand-made protocol lines)
    The host runs until interrupted (Ctrl+C), also after standard input ends.
    """;

string? address = null;
string? answer = "none";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "-h" or "--help":
            Console.WriteLine(usage);
            return 0;
        // The guard needs a following, recognised value. Otherwise "--answer" drops to the default
        // case, where its leading dash gets it rejected with exit code 2.
        case "--answer" when i + 1 < args.Length && args[i + 1] is "object" or "none" or "fail" or "off":
            // The increment consumes the value, so the second args[i] already reads it; "off"
            // becomes null, which leaves requests unanswered.
            answer = args[++i] == "off" ? null : args[i];
            break;
        default:
            if (address is null && !args[i].StartsWith('-'))
            {
                address = args[i];
                break;
            }
            Console.Error.WriteLine($"sortie-host: unexpected argument '{args[i]}'; see --help");
            return 2;
    }
}
if (address is null)
{
    Console.Error.WriteLine(usage);
    return 2;
}

HostPeer peer;
try
{
    peer = HostPeer.Listen(address, static text => Console.Error.WriteLine($"sortie-host: {text}"));
}
catch (HostException e)
{
    Console.Error.WriteLine($"sortie-host: {e.Message}");
    return 1;
}
peer.AutoAnswer = answer;
// Prints the peer's address, not the argument, because port 0 is only resolved to a real port by
// listening.
Console.Error.WriteLine($"sortie-host: listening on {peer.Address}");

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Cancelling the default action keeps the process alive long enough for the main thread to
    // wake and dispose the peer.
    e.Cancel = true;
    stop.Set();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
{
    ctx.Cancel = true;
    stop.Set();
});

var printer = new Thread(() =>
{
    // The 200 ms timeout lets the loop notice the stop event even when the game sends nothing.
    while (!stop.IsSet)
        if (peer.TryReceive(TimeSpan.FromMilliseconds(200), out var line))
            Console.Out.WriteLine(line);
}) { IsBackground = true };
printer.Start();

// ReadLine can block indefinitely, so this must be a background thread or it would hold the
// process open after stop. End of input ends only this thread.
var typist = new Thread(() =>
{
    string? typed;
    while ((typed = Console.In.ReadLine()) is not null)
    {
        if (typed.Length == 0) continue;
        if (!TryMakeLine(typed, out var line, out var error))
            Console.Error.WriteLine($"sortie-host: {error}");
        else if (!peer.SendRaw(line))
            Console.Error.WriteLine("sortie-host: no game connected; line not sent");
    }
}) { IsBackground = true };
typist.Start();

stop.Wait();
peer.Dispose();
return 0;

static bool TryMakeLine(string typed, out string line, out string error)
{
    line = typed;
    error = "";
    if (typed.Contains('\t')) return true;
    // A true result means the line was a reward or custom shorthand, even a malformed one, so the
    // error text decides success. Such a line never falls through to the general form; an object
    // called "reward" can only be addressed with a tabbed line.
    if (TryMakeReward(typed, out line, out error)) return error.Length == 0;
    // The limit of 3 keeps spaces inside the argument: "Door Open a b" gives "Door", "Open" and "a
    // b". A doubled space after the object yields an empty method and is refused below.
    var parts = typed.Split(' ', 3);
    if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0)
    {
        error = "type OBJECT METHOD [ARGUMENT], or a protocol line with tabs";
        return false;
    }
    if (!HostLine.TryUnescape(parts.Length == 3 ? parts[2] : "", out var argument, out error))
    {
        error = $"argument: {error}";
        return false;
    }
    line = HostLine.Encode("send", parts[0], parts[1], argument);
    return true;
}

// The game's reward receiver is the scene object "RewardReceiver" (content/scenes/MainMenu.yaml).
static bool TryMakeReward(string typed, out string line, out string error)
{
    line = "";
    error = "";
    var parts = typed.Split(' ', 2, StringSplitOptions.TrimEntries);
    if (parts[0] is not ("reward" or "custom")) return false;
    var value = parts.Length == 2 ? parts[1] : "";
    if (value.Length == 0 || value.Contains(' '))
    {
        error = parts[0] == "reward" ? "type reward KIND (one word, e.g. reward Coins)" : "type custom N (a whole number, e.g. custom 25)";
        return true;
    }
    // Parsing only validates: "-5" passes, while "1,000" and "3000000000" (beyond int) fail. The
    // typed text itself is sent, so "+5" goes out as "m+5".
    if (parts[0] == "custom" && !int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
    {
        error = $"custom needs a whole number, not '{value}'";
        return true;
    }
    line = parts[0] == "reward"
        ? HostLine.Encode("send", "RewardReceiver", "GetAndroidMsg", "Reward" + value)
        : HostLine.Encode("send", "RewardReceiver", "CustomReward", "m" + value);
    return true;
}
