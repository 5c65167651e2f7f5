using System.Globalization;
using System.Text;

namespace Keyrush.Engine.Fonts;

public static class TextFolding
{
    /// <summary>Vietnamese (and other Latin) text without its diacritics: decomposes, drops the
    /// combining marks and maps đ to d and Đ to D. Used for search and for drawing with a font that lacks
    /// the accented letters.</summary>
    public static string RemoveDiacritics(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        string decomposed = text.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
        {
            var category = CharUnicodeInfo.GetUnicodeCategory(c);
            if (category == UnicodeCategory.NonSpacingMark) continue;
            sb.Append(c switch { 'đ' => 'd', 'Đ' => 'D', _ => c });
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }
}
