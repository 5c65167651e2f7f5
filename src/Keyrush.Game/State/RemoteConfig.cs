/*
 * Fills the fields of GameConfig from remote texts, with the settings store as a fallback. Awake
 * loads once, and Update waits until the analytics service is ready and then loads once more. Each
 * load runs one path per key: GetRemoteString finds the text, a typed getter parses it or falls
 * back to the field's current value, and an optional Guard rejects numbers the game cannot use.
 * Because the current value is the fallback, a missing or malformed text changes nothing.
 */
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
    /// <summary>
    /// A longer key is reported as an error, but the lookup still goes ahead with it.
    /// </summary>
    public const int MaxKeyLength = 12;

    static RemoteConfig? instance;
    public static RemoteConfig? Instance => instance;

    /// <summary>True only inside an editor build; this program has none.</summary>
    public static bool RunningInEditor;
    /// <summary>
    /// Paired by index with editorOverrideValues, so entries must be added to both lists at the
    /// same position. A key with no partner falls through to the normal lookup.
    /// </summary>
    public static readonly List<string> editorOverrideKeys = ["OBOXT"];
    public static readonly List<string> editorOverrideValues = ["2.5"];

    /// <summary>
    /// Set once the load with the service ready has been started; until then Update asks for
    /// readiness on each frame.
    /// </summary>
    public bool reloaded;

    /// <summary>
    /// LoadNewConfig picks these by position, so reordering them would send a colour to the wrong
    /// field.
    /// </summary>
    static readonly string[] ColorKeys = ["maColor", "disColor", "brColor", "buColor", "daColor"];

    static RemoteConfig() => EngineStatics.Register(ResetStatics);

    static void ResetStatics()
    {
        instance = null;
        RunningInEditor = false;
    }

    protected override void Awake()
    {
        // The first object wins here and a later one removes itself. The return keeps the
        // duplicate from taking over the instance or loading again, and its OnDestroy leaves the
        // link alone because it is not the instance.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(SceneObject);
        // If the service is not ready yet, this load takes the cached texts, so the last known
        // remote values apply before the service answers.
        LoadNewConfig();
    }

    protected override void Update()
    {
        if (reloaded) return;
        bool ready;
        // A failing readiness check is logged and leaves reloaded false, so the next frame tries
        // again.
        try { ready = IsServiceReady(out _); }
        catch (Exception ex) { Log.Exception(ex, "remote configuration readiness"); return; }
        if (!ready) return;
        // Set before the load, so an exception inside it cannot make the load repeat on each
        // frame.
        reloaded = true;
        LoadNewConfig();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Looks in order at the editor override, the ready service and the cached text. The result is
    /// "" when none of them has a value, which the typed getters treat as unusable.
    /// </summary>
    public static string GetRemoteString(string key)
    {
        if (key.Length > MaxKeyLength) Log.Error("ERROR : KEY IS NOT ALLOW THAN 12");
        if (RunningInEditor)
        {
            int i = editorOverrideKeys.IndexOf(key);
            if (i >= 0 && i < editorOverrideValues.Count) return editorOverrideValues[i];
        }
        // Read before the try block so that the catch can still return it when the service throws.
        string cached = Settings.GetString(key, "");
        try
        {
            if (!IsServiceReady(out var analytics)) return cached;
            string value = analytics.GetRemoteConfigsValue(key, "") ?? "";
            // An empty answer also replaces the cached text. The store is changed without an
            // explicit save here.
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

    /// <summary>
    /// The invariant culture makes parsing independent of the system language. Empty text, "2.5",
    /// "1,000" or a number too large for an int gives defaultValue.
    /// </summary>
    public static int GetRemoteInt(string key, int defaultValue)
    {
        string text = GetRemoteString(key);
        return text.Length > 0 && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    public static float GetRemoteFloat(string key, float defaultValue)
    {
        string text = GetRemoteString(key);
        // float.TryParse accepts "NaN" and can return infinity for "1e40"; the IsFinite test sends
        // both to the default, so they cannot spread through later arithmetic.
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
        // The field goes in by reference, so it serves both as the fallback and as the target.
        Load(ref GameConfig.maColor, ColorKeys[0]);
        Load(ref GameConfig.disColor, ColorKeys[1]);
        Load(ref GameConfig.brColor, ColorKeys[2]);
        Load(ref GameConfig.buColor, ColorKeys[3]);
        Load(ref GameConfig.daColor, ColorKeys[4]);

        Load(ref GameConfig.NATUSONG, "NATUSONG");
        Load(ref GameConfig.NSTUSONG, "NSTUSONG");
        Load(ref GameConfig.NTPGCSADS, "NTPGCSADS");
        Load(ref GameConfig.TBTAVIDEO, "TBTAVIDEO");
        Load(ref GameConfig.TBTAVIDEO2, "TBTAVIDEO2");
        Load(ref GameConfig.NTPGCSRATE, "NTPGCSRATE");
        Load(ref GameConfig.MNBGEN, "MNBGEN");
        Load(ref GameConfig.TPGSCSA, "TPGSCSA");
        // The test lets 1 and up through; a remote "0" leaves the field as it was and logs a
        // warning.
        Load(ref GameConfig.MAXHEL, "MAXHEL", v => v > 0);
        Load(ref GameConfig.MAXHLNC, "MAXHLNC");
        Load(ref GameConfig.HINSAM, "HINSAM", v => v >= 0);
        Load(ref GameConfig.HDCSAM, "HDCSAM", v => v >= 0);
        Load(ref GameConfig.ISOPNINTU, "ISOPNINTU");
        Load(ref GameConfig.ISSHADSPU, "ISSHADSPU");
        Load(ref GameConfig.ISSHOWCHAR, "ISSHOWCHAR");
        Load(ref GameConfig.ISBINGAME, "ISBINGAME");
        Load(ref GameConfig.ISUSEBSER, "ISUSEBSER");
        Load(ref GameConfig.NUMBCFCHAR, "NUMBCFCHAR");
        Load(ref GameConfig.MAXWSIGAME, "MAXWSIGAME");

        Load(ref GameConfig.DBSPEED, "DBSPEED", v => v > 0);
        Load(ref GameConfig.DBSIZE, "DBSIZE", v => v > 0);
        Load(ref GameConfig.DTPMUSIC, "DTPMUSIC");
        Load(ref GameConfig.DTCDEF, "DTCDEF");
        Load(ref GameConfig.MINTCF, "MINTCF");
        Load(ref GameConfig.MINDCF, "MINDCF");
        Load(ref GameConfig.OBOXT, "OBOXT");
        Load(ref GameConfig.LINEPOSY, "LINEPOSY");
        Load(ref GameConfig.MINTSOAMN, "MINTSOAMN");
    }

    // A key's remote value replaces its field; where a test of usability is given, a failing value leaves the field as it was.
    static void Load(ref Color field, string key) => field = GetRemoteColor(key, field);

    static void Load(ref int field, string key, Func<int, bool>? usable = null)
    {
        // The field's own value is the fallback, so unparsable text ends up assigning the field to
        // itself. With HINSAM at 10, a remote "-5" parses, fails its test, and Guard hands back
        // 10.
        int value = GetRemoteInt(key, field);
        field = usable == null ? value : Guard(key, value, field, usable);
    }

    static void Load(ref float field, string key, Func<float, bool>? usable = null)
    {
        float value = GetRemoteFloat(key, field);
        field = usable == null ? value : Guard(key, value, field, usable);
    }

    // Values that would break play (no speed, no size, no health, negative health steps) keep the previous one.
    static T Guard<T>(string key, T value, T previous, Func<T, bool> usable) where T : IFormattable
    {
        if (usable(value)) return value;
        Log.Warning("Remote value " + key + " = " + value.ToString(null, CultureInfo.InvariantCulture)
            + " is not usable; keeping " + previous.ToString(null, CultureInfo.InvariantCulture));
        return previous;
    }

    /// <summary>
    /// Names match in any letter case. Note that "green" is the half-bright 128 while "lime" is the
    /// full 255, as in the HTML colour names.
    /// </summary>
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
        // Gives the out value a start for the early exits. Use the colour just when the result is
        // true, since a failed name lookup overwrites it with the default Color.
        color = Color.White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return NamedColors.TryGetValue(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        // Checking the digits first means the conversions below cannot throw on bad text, so
        // "#GG0000" simply returns false.
        foreach (char ch in hex) if (!char.IsAsciiHexDigit(ch)) return false;
        // Alpha starts at 255, so the forms without an alpha part come out opaque.
        Span<byte> c = stackalloc byte[4] { 255, 255, 255, 255 };
        // One digit stands for a doubled one, and 17 is 0x11: F gives 15 * 17 = 255 and 8 gives
        // 136, or 0x88. "#F80" becomes 255, 136, 0 with alpha 255. The longer forms read two
        // digits per channel, so "#FF800080" becomes 255, 128, 0, 128.
        if (hex.Length <= 4)
            for (int i = 0; i < hex.Length; i++) { int v = Convert.ToInt32(hex[i].ToString(), 16); c[i] = (byte)(v * 17); }
        else
            for (int i = 0; i < hex.Length / 2; i++) c[i] = byte.Parse(hex.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = Color.FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }
}
