using System.Text;

namespace Tovask.Scripts.Utilities;

public static class NameExtensions
{
    /// <summary>
    /// "PubSubManagerBehaviour" → "Pub Sub Manager Behaviour": a blank before every capital that
    /// follows a letter, digit or underscore (so the first character never gets one).
    /// </summary>
    public static string ToSpacedName(this string name)
    {
        var sb = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c))
            {
                char before = name[i - 1];
                if (char.IsLetterOrDigit(before) || before == '_') sb.Append(' ');
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
