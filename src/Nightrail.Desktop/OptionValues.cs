using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Nightrail;

/// <summary>
/// How both executables read option values: a value that is not a number, does not fit or lies outside
/// what the option takes is refused with one line naming the option and what it accepts (the parser's
/// own conversion would end in an exception when a validator reads the failed value).
/// </summary>
internal static class OptionValues
{
    /// <summary>Accepts whole numbers from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<int> Range(this Option<int> option, int min, int max)
    {
        option.CustomParser = r => ParseInt(r, option.Name, min, max) ?? default;
        return option;
    }

    /// <inheritdoc cref="Range(Option{int}, int, int)"/>
    public static Option<int?> Range(this Option<int?> option, int min, int max)
    {
        option.CustomParser = r => ParseInt(r, option.Name, min, max);
        return option;
    }

    /// <summary>Accepts numbers (a decimal point allowed) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Option<double> Range(this Option<double> option, double min, double max)
    {
        option.CustomParser = r =>
        {
            var text = Single(r);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
            r.AddError($"{option.Name} must be a number {Bounds(min, max, double.MinValue, double.MaxValue)}, not \"{text}\"");
            return default;
        };
        return option;
    }

    /// <summary>Accepts one of the enum's names, in any case.</summary>
    public static Option<T> OneOf<T>(this Option<T> option) where T : struct, Enum
    {
        option.CustomParser = r => ParseEnum<T>(r, option.Name) ?? default;
        option.CompletionSources.Add(Names<T>());
        return option;
    }

    /// <inheritdoc cref="OneOf{T}(Option{T})"/>
    public static Option<T?> OneOf<T>(this Option<T?> option) where T : struct, Enum
    {
        option.CustomParser = r => ParseEnum<T>(r, option.Name);
        option.CompletionSources.Add(Names<T>());
        return option;
    }

    /// <summary>
    /// Runs the command line, or refuses it with one line per error on the error stream and exit code 1
    /// (without the parser's help text and blank lines, so a script sees only what was wrong).
    /// </summary>
    public static int InvokeOrRefuse(this ParseResult parse)
    {
        if (parse.Action is not System.CommandLine.Invocation.ParseErrorAction) return parse.Invoke();
        foreach (var message in parse.Errors.Select(e => e.Message).Distinct()) Console.Error.WriteLine(message);
        return 1;
    }

    /// <summary>An option's value in a command's validator: its default when it was not given or its value was refused (that has its own line).</summary>
    public static T? ValueOrDefault<T>(this CommandResult command, Option<T> option)
    {
        if (command.GetResult(option) is not { } given) return default;
        try
        {
            return given.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static int? ParseInt(ArgumentResult r, string name, int min, int max)
    {
        var text = Single(r);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError($"{name} must be a whole number {Bounds(min, max, int.MinValue, int.MaxValue)}, not \"{text}\"");
        return null;
    }

    private static T? ParseEnum<T>(ArgumentResult r, string name) where T : struct, Enum
    {
        var text = Single(r);
        // Numbers would parse as enum values too; only the names are meant.
        if (!int.TryParse(text, out _) && Enum.TryParse<T>(text, ignoreCase: true, out var v) && Enum.IsDefined(v)) return v;
        r.AddError($"{name} must be one of {string.Join(", ", Names<T>())}, not \"{text}\"");
        return null;
    }

    private static string[] Names<T>() where T : struct, Enum =>
        Enum.GetNames<T>().Select(n => n.ToLowerInvariant()).ToArray();

    private static string Single(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    private static string Bounds<T>(T min, T max, T lowest, T highest) where T : IFormattable, IEquatable<T>
    {
        string Text(T v) => v.ToString(null, CultureInfo.InvariantCulture);
        return max.Equals(highest) && !min.Equals(lowest) ? $"of {Text(min)} or more" : $"from {Text(min)} to {Text(max)}";
    }
}
