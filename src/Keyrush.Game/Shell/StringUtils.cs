using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Keyrush.Engine.Core;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Shell;

/// <summary>Number and text helpers; as a component it writes each label's object name into the label at start.</summary>
public class StringUtils : Component
{
    /// <summary>Labels that show the name of their own object.</summary>
    public List<Label> tranlateText = new();

    // Vietnamese vowels with their plain letter, applied in this order.
    static readonly string[] Sources =
    [
        "á", "à", "ả", "ã", "ạ", "â", "ấ", "ầ", "ẩ", "ẫ", "ậ", "ă", "ắ", "ằ", "ẳ", "ẵ", "ặ",
        "đ",
        "é", "è", "ẻ", "ẽ", "ẹ", "ê", "ế", "ề", "ể", "ễ", "ệ",
        "í", "ì", "ỉ", "ĩ", "ị",
        "ó", "ò", "ỏ", "õ", "ọ", "ô", "ố", "ồ", "ổ", "ỗ", "ộ", "ơ", "ớ", "ờ", "ở", "ỡ", "ợ",
        "ú", "ù", "ủ", "ũ", "ụ", "ư", "ứ", "ừ", "ử", "ữ", "ự",
        "ý", "ỳ", "ỷ", "ỹ", "ỵ",
    ];

    static readonly string[] Plains = BuildPlains();

    static string[] BuildPlains()
    {
        var list = new List<string>();
        void Add(string plain, int count) { for (int i = 0; i < count; i++) list.Add(plain); }
        Add("a", 17); Add("d", 1); Add("e", 11); Add("i", 5); Add("o", 17); Add("u", 11); Add("y", 5);
        return list.ToArray();
    }

    internal static int VowelCount => Sources.Length;

    /// <summary>Rounded, thousands-grouped ("1,234,567"), invariant culture.</summary>
    public static string getNumberDot(double number)
        => string.Format(CultureInfo.InvariantCulture, "{0:#,###0}", number);

    /// <summary>Replaces the precomposed Vietnamese vowels (both cases) and đ by plain letters.</summary>
    public static string ConvertStringToUnUnicode(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text);
        for (int i = 0; i < Sources.Length; i++)
        {
            sb.Replace(Sources[i], Plains[i]);
            sb.Replace(Sources[i].ToUpperInvariant(), Plains[i].ToUpperInvariant());
        }
        return sb.ToString();
    }

    static readonly Regex CombiningMarks = new(@"\p{IsCombiningDiacriticalMarks}+", RegexOptions.CultureInvariant);

    /// <summary>Accent remover by decomposition: drops combining marks, maps đ/Đ to d/D.</summary>
    public static string convertToUnSign3(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var decomposed = text.Normalize(NormalizationForm.FormD);
        return CombiningMarks.Replace(decomposed, "").Replace('\u0111', 'd').Replace('\u0110', 'D');
    }

    protected override void Start()
    {
        foreach (var label in tranlateText)
            if (label != null) label.Text = label.SceneObject.Name;
    }
}

public static class CollectionUtils
{
    public static string getNumberDot(double number) => StringUtils.getNumberDot(number);

    /// <summary>Id membership without regard to letter case.</summary>
    public static bool listContains(IEnumerable<string>? list, string? text)
    {
        if (list == null || text == null) return false;
        foreach (var item in list)
            if (item != null && string.Equals(item.ToLowerInvariant(), text.ToLowerInvariant(), StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>True when one of the state machine's parameter names is exactly <paramref name="name"/>.</summary>
    public static bool hasAnimatorParameter(string name, IEnumerable<string>? parameterNames)
    {
        if (parameterNames == null) return false;
        foreach (var p in parameterNames)
            if (string.Equals(p, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>"1d 1h 1m 1sec" style text of a number of seconds.</summary>
    public static string formatDuration(int s)
    {
        int days = s / 86400;
        int hours = s / 3600 - 24 * days;
        int minutes = (s - 3600 * hours) / 60 - 1440 * days;
        int seconds = s % 86400 - 60 * minutes - 3600 * hours;
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (s >= 86400) sb.Append(days.ToString(inv)).Append("d ");
        if (hours > 0) sb.Append(hours.ToString(inv)).Append("h ");
        if (minutes > 0) sb.Append(minutes.ToString(inv)).Append("m ");
        sb.Append(seconds.ToString(inv)).Append("sec");
        return sb.ToString();
    }
}

public static class DeviceChecks
{
    /// <summary>Desktop windows have no notch.</summary>
    public static bool isNotchedPhone() => false;
}
