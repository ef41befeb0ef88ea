/*
 * Builds a new JsonObject on each call, so a member changed by one test does not show up in
 * another, and takes the URL prefix and certificate from one UpdateSettings so that the two match.
 */
using System.Text.Json.Nodes;
using Valdry.Updates;

namespace Valdry.Tests.Updates;

/// <summary>A valid enabled manifest as JSON, to be bent one member at a time by the tests.</summary>
public static class ManifestFixture
{
    public const string Certificate = "c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00c0ffee00";
    public const string Sha256 = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
    public const string Origin = "https://updates.valdry.test";

    /// <summary>
    /// Build 5 is older than the manifest's default 7, so the default manifest describes a newer
    /// build.
    /// </summary>
    public static readonly UpdateSettings Settings = UpdateSettings.Create(Origin, Certificate, versionCode: 5);

    /// <summary>
    /// The hash goes into both apkUrl and sha256, so they agree until a test changes one of them.
    /// </summary>
    public static JsonObject Json(UpdateSettings? settings = null, string sha256 = Sha256, long size = 1234,
        int versionCode = 7, string versionName = "1.2.3")
    {
        settings ??= Settings;
        return new JsonObject
        {
            ["schemaVersion"] = 1,
            ["versionCode"] = versionCode,
            ["channel"] = "production",
            ["versionName"] = versionName,
            ["apkUrl"] = settings.ObjectsPrefix + sha256,
            ["sha256"] = sha256,
            ["packageIdentifier"] = UpdateManifest.Package,
            ["certificateSha256"] = settings.Certificate,
            ["sourceSha"] = "89abcdef0123456789abcdef0123456789abcdef",
            ["size"] = size,
            ["enabled"] = true,
            ["mandatory"] = false,
        };
    }
}
