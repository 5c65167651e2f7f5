using System.Numerics;
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;

namespace Keyrush.Engine.Debugging;

/// <summary>
/// The console on screen: F1 shows or hides it; while shown it lists the commands and the latest log
/// lines, takes typed text as a command line and runs it on Enter. Drawn over everything else.
/// </summary>
public sealed class DebugOverlay : Component, IScreenLayer
{
    public const int Order = 32000;
    public bool Visible { get; set; }
    public string InputLine => input.ToString();
    public int SortingOrder => Order;

    readonly StringBuilder input = new();
    string inputText = "> ";
    static readonly Color Back = new(0, 0, 0, 0.8f);
    static readonly Color Text = new(0.9f, 0.9f, 0.9f, 1f);
    static readonly Color Warn = new(1f, 0.8f, 0.3f, 1f);
    static readonly Color Error = new(1f, 0.4f, 0.4f, 1f);
    static readonly Color Head = new(0.5f, 0.9f, 1f, 1f);

    /// <summary>Creates the kept overlay object once (and starts keeping log lines).</summary>
    public static DebugOverlay Install()
    {
        var existing = EngineObject.FindFirstObjectOfType<DebugOverlay>();
        if (existing != null) return existing;
        var so = new SceneObject("DebugOverlay");
        EngineObject.DontDestroyOnLoad(so);
        return so.AddComponent<DebugOverlay>();
    }

    protected override void Awake()
    {
        DebugConsole.CaptureLog();
        RenderSystem.Ensure(World.Require());
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1)) Visible = !Visible;
        if (!Visible) return;
        var typed = Input.TypedText;
        bool changed = false;
        foreach (var ch in typed)
            if (!char.IsControl(ch)) { input.Append(ch); changed = true; }
        if (Input.GetKeyDown(Key.Backspace) && input.Length > 0) { input.Length--; changed = true; }
        if (Input.GetKeyDown(Key.Enter) && input.Length > 0)
        {
            DebugConsole.Execute(input.ToString());
            input.Clear();
            changed = true;
        }
        if (changed) inputText = "> " + input;
    }

    public void Draw(DrawList list, int width, int height)
    {
        if (!Visible || !IsActiveAndEnabled) return;
        float line = Math.Max(14f, height / 48f);
        float pad = line * 0.5f;
        list.AddRect(new Rect(0, 0, width, height), Back);
        float y = pad;
        list.AddText(TextMeasure.SystemFont, line, new Vector2(pad, y), Head, "Commands (F1 to close)");
        y += line * 1.2f;
        foreach (var c in DebugConsole.Commands)
        {
            list.AddText(TextMeasure.SystemFont, line, new Vector2(pad, y), Text, c.Label);
            y += line * 1.1f;
        }
        y += line * 0.5f;
        list.AddText(TextMeasure.SystemFont, line, new Vector2(pad, y), Head, "Log");
        y += line * 1.2f;
        var lines = DebugConsole.RecentLines;
        float bottom = height - line * 2.5f;
        int fit = Math.Max(0, (int)((bottom - y) / (line * 1.1f)));
        for (int i = Math.Max(0, lines.Count - fit); i < lines.Count; i++)
        {
            var e = lines[i];
            list.AddText(TextMeasure.SystemFont, line, new Vector2(pad, y), e.Level == LogLevel.Error ? Error : e.Level == LogLevel.Warning ? Warn : Text, e.Message);
            y += line * 1.1f;
        }
        list.AddText(TextMeasure.SystemFont, line, new Vector2(pad, height - line * 1.5f), Head, inputText);
    }
}
