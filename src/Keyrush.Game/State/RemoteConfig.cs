using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Storage;

namespace Keyrush.Game.State;

/// <summary>
/// Brings the remotely configured values of <see cref="GameConfig"/> in line with the remote
/// configuration that the installed analytics service (<see cref="EngineServices.Analytics"/>) delivers.
/// Each key's last remote text is cached in the settings store under the key itself. One object lives
/// for the whole run.
/// </summary>
public class RemoteConfig : Component
{
    public const int MaxKeyLength = 12;

    static RemoteConfig? instance;
    public static RemoteConfig? Instance => instance;

    /// <summary>True only inside an editor build; this program has none.</summary>
    public static bool RunningInEditor;
    public static readonly List<string> editorOverrideKeys = ["OBOXT"];
    public static readonly List<string> editorOverrideValues = ["2.5"];

    public bool reloaded;

    static readonly string[] ColorKeys = ["maColor", "disColor", "brColor", "buColor", "daColor"];

    static RemoteConfig() => EngineStatics.Register(ResetStatics);

    static void ResetStatics()
    {
        instance = null;
        RunningInEditor = false;
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(SceneObject);
        LoadNewConfig();
    }

    protected override void Update()
    {
        if (reloaded) return;
        bool ready;
        try { ready = IsServiceReady(out _); }
        catch (Exception ex) { Log.Exception(ex, "remote configuration readiness"); return; }
        if (!ready) return;
        reloaded = true;
        LoadNewConfig();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static string GetRemoteString(string key)
    {
        if (key.Length > MaxKeyLength) Log.Error("ERROR : KEY IS NOT ALLOW THAN 12");
        if (RunningInEditor)
        {
            int i = editorOverrideKeys.IndexOf(key);
            if (i >= 0 && i < editorOverrideValues.Count) return editorOverrideValues[i];
        }
        string cached = Settings.GetString(key, "");
        try
        {
            if (!IsServiceReady(out var analytics)) return cached;
            string value = analytics.GetRemoteConfigsValue(key, "") ?? "";
            Settings.SetString(key, value);
            return value;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "remote value " + key);
            return cached;
        }
    }

    // The analytics service answers once its remote configuration is ready; without a service nothing is.
    static bool IsServiceReady([NotNullWhen(true)] out IAnalytics? analytics)
    {
        analytics = EngineServices.Analytics;
        return analytics is not null && analytics.IsRemoteConfigsReady;
    }

    public static int GetRemoteInt(string key, int defaultValue)
    {
        string text = GetRemoteString(key);
        return text.Length > 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    public static float GetRemoteFloat(string key, float defaultValue)
    {
        string text = GetRemoteString(key);
        if (text.Length > 0 && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            Log.Info(key + " = " + v.ToString(CultureInfo.InvariantCulture));
            return v;
        }
        return defaultValue;
    }

    public static Color GetRemoteColor(string key, Color defaultValue)
        => TryParseHtmlColor(GetRemoteString(key), out var c) ? c : defaultValue;

    /// <summary>Reloads every remotely configured value; a key without a usable value keeps its current value.</summary>
    public static void LoadNewConfig()
    {
        GameConfig.maColor = GetRemoteColor(ColorKeys[0], GameConfig.maColor);
        GameConfig.disColor = GetRemoteColor(ColorKeys[1], GameConfig.disColor);
        GameConfig.brColor = GetRemoteColor(ColorKeys[2], GameConfig.brColor);
        GameConfig.buColor = GetRemoteColor(ColorKeys[3], GameConfig.buColor);
        GameConfig.daColor = GetRemoteColor(ColorKeys[4], GameConfig.daColor);

        GameConfig.NATUSONG = GetRemoteInt("NATUSONG", GameConfig.NATUSONG);
        GameConfig.NSTUSONG = GetRemoteInt("NSTUSONG", GameConfig.NSTUSONG);
        GameConfig.NTPGCSADS = GetRemoteInt("NTPGCSADS", GameConfig.NTPGCSADS);
        GameConfig.TBTAVIDEO = GetRemoteInt("TBTAVIDEO", GameConfig.TBTAVIDEO);
        GameConfig.TBTAVIDEO2 = GetRemoteInt("TBTAVIDEO2", GameConfig.TBTAVIDEO2);
        GameConfig.NTPGCSRATE = GetRemoteInt("NTPGCSRATE", GameConfig.NTPGCSRATE);
        GameConfig.MNBGEN = GetRemoteInt("MNBGEN", GameConfig.MNBGEN);
        GameConfig.TPGSCSA = GetRemoteInt("TPGSCSA", GameConfig.TPGSCSA);
        GameConfig.MAXHEL = Guard("MAXHEL", GetRemoteInt("MAXHEL", GameConfig.MAXHEL), GameConfig.MAXHEL, v => v > 0);
        GameConfig.MAXHLNC = GetRemoteInt("MAXHLNC", GameConfig.MAXHLNC);
        GameConfig.HINSAM = Guard("HINSAM", GetRemoteInt("HINSAM", GameConfig.HINSAM), GameConfig.HINSAM, v => v >= 0);
        GameConfig.HDCSAM = Guard("HDCSAM", GetRemoteInt("HDCSAM", GameConfig.HDCSAM), GameConfig.HDCSAM, v => v >= 0);
        GameConfig.ISOPNINTU = GetRemoteInt("ISOPNINTU", GameConfig.ISOPNINTU);
        GameConfig.ISSHADSPU = GetRemoteInt("ISSHADSPU", GameConfig.ISSHADSPU);
        GameConfig.ISSHOWCHAR = GetRemoteInt("ISSHOWCHAR", GameConfig.ISSHOWCHAR);
        GameConfig.ISBINGAME = GetRemoteInt("ISBINGAME", GameConfig.ISBINGAME);
        GameConfig.ISUSEBSER = GetRemoteInt("ISUSEBSER", GameConfig.ISUSEBSER);
        GameConfig.NUMBCFCHAR = GetRemoteInt("NUMBCFCHAR", GameConfig.NUMBCFCHAR);
        GameConfig.MAXWSIGAME = GetRemoteInt("MAXWSIGAME", GameConfig.MAXWSIGAME);

        GameConfig.DBSPEED = Guard("DBSPEED", GetRemoteFloat("DBSPEED", GameConfig.DBSPEED), GameConfig.DBSPEED, v => v > 0);
        GameConfig.DBSIZE = Guard("DBSIZE", GetRemoteFloat("DBSIZE", GameConfig.DBSIZE), GameConfig.DBSIZE, v => v > 0);
        GameConfig.DTPMUSIC = GetRemoteFloat("DTPMUSIC", GameConfig.DTPMUSIC);
        GameConfig.DTCDEF = GetRemoteFloat("DTCDEF", GameConfig.DTCDEF);
        GameConfig.MINTCF = GetRemoteFloat("MINTCF", GameConfig.MINTCF);
        GameConfig.MINDCF = GetRemoteFloat("MINDCF", GameConfig.MINDCF);
        GameConfig.OBOXT = GetRemoteFloat("OBOXT", GameConfig.OBOXT);
        GameConfig.LINEPOSY = GetRemoteFloat("LINEPOSY", GameConfig.LINEPOSY);
        GameConfig.MINTSOAMN = GetRemoteFloat("MINTSOAMN", GameConfig.MINTSOAMN);
    }

    // Values that would break play (no speed, no size, no health, negative health steps) keep the previous one.
    static T Guard<T>(string key, T value, T previous, Func<T, bool> usable) where T : IFormattable
    {
        if (usable(value)) return value;
        Log.Warning("Remote value " + key + " = " + value.ToString(null, CultureInfo.InvariantCulture)
            + " is not usable; keeping " + previous.ToString(null, CultureInfo.InvariantCulture));
        return previous;
    }

    static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0), ["cyan"] = new Color(0, 1, 1), ["blue"] = new Color(0, 0, 1),
        ["darkblue"] = new Color(0, 0, 160 / 255f), ["lightblue"] = new Color(173 / 255f, 216 / 255f, 230 / 255f),
        ["purple"] = new Color(128 / 255f, 0, 128 / 255f), ["yellow"] = new Color(1, 1, 0), ["lime"] = new Color(0, 1, 0),
        ["fuchsia"] = new Color(1, 0, 1), ["white"] = new Color(1, 1, 1), ["silver"] = new Color(192 / 255f, 192 / 255f, 192 / 255f),
        ["grey"] = new Color(128 / 255f, 128 / 255f, 128 / 255f), ["gray"] = new Color(128 / 255f, 128 / 255f, 128 / 255f),
        ["black"] = new Color(0, 0, 0), ["orange"] = new Color(1, 165 / 255f, 0), ["brown"] = new Color(165 / 255f, 42 / 255f, 42 / 255f),
        ["maroon"] = new Color(128 / 255f, 0, 0), ["green"] = new Color(0, 128 / 255f, 0), ["olive"] = new Color(128 / 255f, 128 / 255f, 0),
        ["navy"] = new Color(0, 0, 128 / 255f), ["teal"] = new Color(0, 128 / 255f, 128 / 255f), ["aqua"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1),
    };

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return NamedColors.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (char ch in hex) if (!char.IsAsciiHexDigit(ch)) return false;
        Span<byte> c = stackalloc byte[4] { 255, 255, 255, 255 };
        if (hex.Length <= 4)
            for (int i = 0; i < hex.Length; i++) { int v = Convert.ToInt32(hex[i].ToString(), 16); c[i] = (byte)(v * 17); }
        else
            for (int i = 0; i < hex.Length / 2; i++) c[i] = byte.Parse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }
}
