using System.Text;
using System.Text.RegularExpressions;

namespace QXFramework.Bundle.Build;

/// <summary>A path pattern over authored asset paths: "*" and "?" stay within one folder, "**/" spans folders.</summary>
public sealed class AssetGlob
{
    private readonly Regex regex;

    /// <summary>Compiles a pattern such as "Assets/Res/lua/**/*.bytes".</summary>
    public AssetGlob(string pattern)
    {
        Pattern = pattern;
        regex = new Regex("^" + ToRegex(pattern) + "$", RegexOptions.CultureInvariant);
    }

    /// <summary>The pattern text.</summary>
    public string Pattern { get; }

    /// <summary>Whether the pattern has a wildcard (otherwise it names one file).</summary>
    public bool HasWildcard => Pattern.IndexOfAny(new[] { '*', '?' }) >= 0;

    /// <summary>Whether the "/"-separated path matches.</summary>
    public bool IsMatch(string path) => regex.IsMatch(path);

    private static string ToRegex(string pattern)
    {
        var text = new StringBuilder();
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '*' && i + 1 < pattern.Length && pattern[i + 1] == '*')
            {
                // "**/" matches any number of whole folders, a trailing "**" anything at all.
                bool slashFollows = i + 2 < pattern.Length && pattern[i + 2] == '/';
                text.Append(slashFollows ? "(?:[^/]+/)*" : ".*");
                i += slashFollows ? 2 : 1;
            }
            else if (c == '*')
                text.Append("[^/]*");
            else if (c == '?')
                text.Append("[^/]");
            else
                text.Append(Regex.Escape(c.ToString()));
        }
        return text.ToString();
    }
}
