namespace PinDuel.Tests;

/// <summary>
/// Collections of tests that touch nothing of this process's engine (child games, back ends on free ports, fresh
/// folders): each runs in parallel with the others and with the in-process tests.
/// </summary>
internal static class ChildProcessTests
{
    public const string OnlineMatch = "child processes: an online match";

    public const string OnlineForfeit = "child processes: an online forfeit";

    public const string BackendLoss = "child processes: back-end loss";

    public const string Backend = "child processes: back end";

    public const string CommandLine = "child processes: command line";
}
