using System.CommandLine.Parsing;
using System.Globalization;
using Valdry.Updates;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// Readers for option values that need more than a type conversion. Each reports a mistake with the option's
/// name and the value it was given.
/// </summary>
internal static class OptionParsers
{
    public static WindowSize? Window(ArgumentResult result)
    {
        var token = Token(result);
        if (WindowSize.TryParse(token, out var size))
        {
            return size;
        }

        result.AddError($"--window expects WIDTHxHEIGHT with each side from {WindowSize.Smallest} to {WindowSize.Largest}, like 540x960; got '{token}'.");
        return null;
    }

    public static int? Count(ArgumentResult result)
    {
        var token = Token(result);
        if (int.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count >= 1)
        {
            return count;
        }

        result.AddError($"{OptionName(result)} expects a whole number of 1 or more; got '{token}'.");
        return null;
    }

    public static double? Seconds(ArgumentResult result)
    {
        var token = Token(result);
        if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value))
        {
            return value;
        }

        result.AddError($"--seconds expects a number of seconds above 0, like 2 or 0.5; got '{token}'.");
        return null;
    }

    /// <summary>An update server's origin, kept as written: whether it names this machine is decided on the
    /// text as written (see <see cref="UpdateSettings.NamesThisMachine"/>), and the settings normalise it.</summary>
    public static string? Origin(ArgumentResult result)
    {
        var token = Token(result);
        try
        {
            if (UpdateSettings.NormaliseOrigin(token).Length > 0)
            {
                return token;
            }
        }
        catch (ArgumentException)
        {
            // Reported below, in the command line's own words.
        }

        result.AddError($"{OptionName(result)} expects an HTTPS origin, scheme and host only, like https://updates.example.org (plain http only for 127.0.0.1, ::1 or localhost); got '{token}'.");
        return null;
    }

    public static string? Certificate(ArgumentResult result)
    {
        var token = Token(result);
        if (UpdateSettings.IsCertificateDigest(token))
        {
            return token;
        }

        result.AddError($"{OptionName(result)} expects the signing certificate's SHA-256 as 64 lowercase hexadecimal digits; got '{token}'.");
        return null;
    }

    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;

    private static string OptionName(ArgumentResult result) =>
        result.Parent is OptionResult option ? option.Option.Name : "the option";
}
