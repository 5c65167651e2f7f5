/*
 * Exercises the debug console's command table and the overlay that feeds it typed lines. xUnit
 * builds a new instance of the class for each case, so the host field is created first, the
 * constructor then registers the sample commands, and Dispose ends the host afterwards. Those
 * commands write what they received into the calls list, and the tests compare that list with the
 * text that was executed. The overlay test reaches the same commands through simulated keys, one
 * host step at a time.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Debugging;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;

namespace Keyrush.Engine.Tests.Debugging;

public class DebugConsoleTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> calls = new();
    /// <summary>
    /// Static because the commands registered by type and method name call static methods, which
    /// cannot reach instance fields. The values outlive one test instance, so the test resets the
    /// flag before it toggles it.
    /// </summary>
    static bool flag;
    static int lastValue;

    public DebugConsoleTests()
    {
        DebugConsole.AddCommand("sc", "Swap Character", () => calls.Add("sc"));
        DebugConsole.AddCommand("kc", "Khong chet", (int n) => calls.Add("kc " + n));
        DebugConsole.AddCommand("say", "Say something", (string s) => calls.Add("say [" + s + "]"));
        DebugConsole.AddCommand("boom", "Throws", () => throw new InvalidOperationException("bang"));
    }

    public void Dispose() => host.Dispose();

    public static void Toggle() => flag = !flag;
    /// <summary>
    /// Private on purpose of the lookup: "v 42" must succeed, so finding a method by name has to
    /// include non-public ones.
    /// </summary>
    static void Store(int v) => lastValue = v;

    /// <summary>
    /// Outer spaces are dropped and names match in any case. An int argument is required and
    /// parsed, so "+7" arrives as 7, while 99999999999 exceeds int.MaxValue (2147483647) and is
    /// refused. A string command takes the whole rest of the line without its enclosing quotes, or
    /// an empty string when nothing follows.
    /// </summary>
    [Theory]
    [InlineData("sc", true, "sc")]
    [InlineData("  SC  ", true, "sc")]
    [InlineData("kc 1", true, "kc 1")]
    [InlineData("kc -1", true, "kc -1")]
    [InlineData("kc   +7 ", true, "kc 7")]
    [InlineData("kc", false, null)]
    [InlineData("kc one", false, null)]
    [InlineData("kc 99999999999", false, null)]
    [InlineData("sc 3", false, null)]
    [InlineData("say hello world", true, "say [hello world]")]
    [InlineData("say \"quoted text\"", true, "say [quoted text]")]
    [InlineData("say", true, "say []")]
    [InlineData("nope 1", false, null)]
    [InlineData("", false, null)]
    public void ParsesCommandLines(string line, bool ok, string? call)
    {
        var r = DebugConsole.Execute(line);
        Assert.Equal(ok, r.Ok);
        // A null call expects an empty list: a line that is rejected must not have run its
        // command.
        Assert.Equal(call is null ? Array.Empty<string>() : new[] { call }, calls);
        if (!ok && line.Trim().Length > 0) Assert.NotEqual("", r.Message);
    }

    [Fact]
    public void FailingCommandIsLoggedAndReported()
    {
        var r = DebugConsole.Execute("boom");
        // The exception thrown by the command must not escape Execute; its text comes back in the
        // result and also goes to the log as an error.
        Assert.False(r.Ok);
        Assert.Contains("bang", r.Message);
        Assert.True(host.LogSink.Contains("bang", LogLevel.Error));
    }

    [Fact]
    public void StaticMethodsByNameAndReplacingCommands()
    {
        flag = false;
        DebugConsole.AddCommand("t", "toggle", typeof(DebugConsoleTests), nameof(Toggle));
        DebugConsole.AddCommand("v", "value", typeof(DebugConsoleTests), nameof(Store));
        Assert.True(DebugConsole.Execute("t").Ok);
        Assert.True(DebugConsole.Execute("v 42").Ok);
        Assert.True(flag);
        Assert.Equal(42, lastValue);
        // An unknown method name fails at registration, not later when the command is typed.
        Assert.Throws<ArgumentException>(() => DebugConsole.AddCommand("x", "", typeof(DebugConsoleTests), "Missing"));
        // Registering "SC" replaces "sc" because names are compared without case; the list then
        // shows the new spelling, and only the new handler runs.
        DebugConsole.AddCommand("SC", "again", () => calls.Add("new sc"));
        DebugConsole.Execute("sc");
        Assert.Equal(new[] { "new sc" }, calls);
        Assert.Single(DebugConsole.Commands, c => c.Name == "SC");
    }

    [Fact]
    public void OverlayTogglesWithF1AndRunsTypedLines()
    {
        var overlay = DebugOverlay.Install();
        host.Step();
        Assert.False(overlay.Visible);
        host.Input.Tap(Key.F1);
        host.Step();
        Assert.True(overlay.Visible);
        // Typing and Enter go in separate steps so that the pending line can be checked before it
        // is executed and cleared.
        host.Input.Type("kc 5");
        host.Step();
        Assert.Equal("kc 5", overlay.InputLine);
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.Equal(new[] { "kc 5" }, calls);
        Assert.Equal("", overlay.InputLine);

        var list = new DrawList();
        overlay.Draw(list, 540, 960);
        var texts = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.TextSpan.ToString()).ToList();
        // The help line is put together from the command name, its parameter type and its
        // description; the executed line is echoed after "> ".
        Assert.Contains("kc <int> - Khong chet", texts);
        Assert.Contains(texts, t => t.Contains("> kc 5"));
        host.Input.Tap(Key.F1);
        host.Step();
        Assert.False(overlay.Visible);
    }
}
