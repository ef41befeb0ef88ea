/*
 * Declares the publish-update subcommand and turns its parsed command line into an
 * UpdatePublishOptions. The constructor builds the options and attaches them to Command; once that
 * command has been parsed, Read looks each value up by the same Option instances. The object whose
 * Command was parsed must therefore be the one that reads the result. The build number, origin and
 * certificate go through OptionParsers, which reports a bad value as a parse error; the other
 * values arrive as plain strings.
 */
using System.CommandLine;
using Valdry.Updates;

namespace Valdry.Desktop.CommandLine;

/// <summary>
/// <c>publish-update</c>: for whoever ships builds, writes one build's manifest and package as the update server
/// serves them. Every option is required.
/// </summary>
internal sealed class PublishUpdateCommand
{
    public const string Name = "publish-update";

    private readonly Option<string> package;
    /// <summary>
    /// Nullable because OptionParsers.Count returns null when it reports an error; Read unwraps it.
    /// </summary>
    private readonly Option<int?> versionCode;
    private readonly Option<string> versionName;
    private readonly Option<string> sourceSha;
    private readonly Option<string?> origin;
    private readonly Option<string?> certificate;
    private readonly Option<string> output;
    private readonly Option<string> signingKey;
    private readonly Option<string> platform;

    public PublishUpdateCommand()
    {
        package = new Option<string>("--package") { Description = "The package file to publish.", HelpName = "FILE", Required = true };
        // Count takes bare digits only: 42 passes, while 0, +5, 1,000 and anything above
        // 2147483647 become parse errors.
        versionCode = new Option<int?>("--version-code")
        {
            Description = "The build number the game compares with its own (1 or more).",
            HelpName = "N",
            Required = true,
            CustomParser = OptionParsers.Count,
        };
        versionName = new Option<string>("--version-name") { Description = "The version players see, like 1.2.3.", HelpName = "X.Y.Z", Required = true };
        sourceSha = new Option<string>("--source-sha")
        {
            Description = "The commit the build was made from, 40 lowercase hexadecimal digits.",
            HelpName = "S",
            Required = true,
        };
        // The parser checks that the origin can be normalised but returns the text as typed, so
        // Read hands on the unnormalised form.
        origin = new Option<string?>("--origin")
        {
            Description = "The update server the manifest points into, like https://updates.example.org.",
            HelpName = "URL",
            Required = true,
            CustomParser = OptionParsers.Origin,
        };
        certificate = new Option<string?>("--certificate")
        {
            Description = "SHA-256 of the signing certificate, as the game was built with it (64 lowercase hex).",
            HelpName = "HEX",
            Required = true,
            CustomParser = OptionParsers.Certificate,
        };
        output = new Option<string>("--out")
        {
            Description = "The folder to write the server's files into, laid out as their paths on the server.",
            HelpName = "DIR",
            Required = true,
        };

        signingKey = new Option<string>("--signing-key")
        {
            Description = "PEM file with the ECDSA P-256 private key packages are signed with; the game is built with its public key. Keep it out of the repository.",
            HelpName = "FILE",
            Required = true,
        };

        platform = new Option<string>("--platform")
        {
            Description = "The runtime identifier the package was built for, such as linux-x64; its signature names it, and a game on another platform refuses it.",
            HelpName = "RID",
            Required = true,
        };

        // An option missing from this list is unknown to the parser, even though its field exists.
        Command = new Command(Name, "Write the manifest, the content-addressed package and its signature of a build for the update server.")
        {
            package, versionCode, versionName, sourceSha, origin, certificate, output, signingKey, platform,
        };
    }

    public Command Command { get; }

    /// <summary>
    /// Call this only for a parse without errors: Count, Origin and Certificate return null only
    /// after adding an error, which is what the null-forgiving operators and Value rely on. The
    /// arguments are positional and nearly all strings, so swapping two of them would still
    /// compile.
    /// </summary>
    public UpdatePublishOptions Read(ParseResult result) => new(
        result.GetRequiredValue(package),
        result.GetRequiredValue(versionCode)!.Value,
        result.GetRequiredValue(versionName),
        result.GetRequiredValue(sourceSha),
        result.GetRequiredValue(origin)!,
        result.GetRequiredValue(certificate)!,
        result.GetRequiredValue(output),
        result.GetRequiredValue(signingKey),
        result.GetRequiredValue(platform));
}
