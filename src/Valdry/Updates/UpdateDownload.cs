using Valdry.Platform;

namespace Valdry.Updates;

/// <summary>
/// Fetches the package a validated manifest describes. The body goes to a side file (".part") and is moved to
/// the requested path only once it has the manifest's exact size and SHA-256, so the path never holds a partial
/// or unverified package. Runs on the main thread, resuming once a frame while the transfer proceeds; the
/// SHA-256 checks run on a worker thread, as hashing a large package would hold a frame for a long time.
/// </summary>
public static class UpdateDownload
{
    /// <summary>The whole transfer, body included, must finish within this time.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Leaves the verified package at <paramref name="path"/>, or fails with "APK_SIZE", "APK_HTTP",
    /// "APK_INTEGRITY" or a file-system error; on failure <paramref name="path"/> is untouched. The optional
    /// <paramref name="progress"/> hears fractions up to 0.99 while bytes arrive, then exactly 1.0 once the file
    /// is in place.
    /// </summary>
    public static Task FileAsync(UpdateManifest manifest, string path, Action<float>? progress) =>
        FileAsync(manifest, path, progress, Timeout);

    /// <param name="verify">The package check, <see cref="UpdateManifest.VerifyFile"/> unless a test watches
    /// where it runs; it is always called on a worker thread.</param>
    internal static async Task FileAsync(
        UpdateManifest manifest, string path, Action<float>? progress, TimeSpan timeout, Func<string, bool>? verify = null)
    {
        verify ??= manifest.VerifyFile;
        // An earlier attempt may already have left the complete package in place.
        if (await Task.Run(() => verify(path)))
        {
            progress?.Invoke(1f);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var part = path + ".part";
        // A broken earlier attempt is never resumed.
        File.Delete(part);

        var request = HttpRequest.Get(manifest.apkUrl ?? "", timeout, redirectLimit: 0, filePath: part);
        try
        {
            while (!request.IsDone)
            {
                var received = request.BytesReceived;
                if ((ulong)received > (ulong)manifest.size)
                {
                    request.Abort();
                    throw UpdateErrors.InvalidData(UpdateErrors.ApkSize);
                }

                progress?.Invoke(MathF.Min(0.99f, (float)received / manifest.size));
                await Task.Yield();
            }

            if (request.Result != HttpResult.Success || request.StatusCode != 200)
            {
                throw UpdateErrors.Http(UpdateErrors.ApkHttp, UpdateErrors.Reason(request));
            }

            if (!await Task.Run(() => verify(part)))
            {
                throw UpdateErrors.InvalidData(UpdateErrors.ApkIntegrity);
            }

            // A rename over the old file: the path holds the old package or the new one, never neither.
            File.Move(part, path, overwrite: true);
            progress?.Invoke(1f);
        }
        finally
        {
            // Wait for the transfer to let go of the side file before removing it.
            request.Abort();
            while (!request.IsDone)
            {
                await Task.Yield();
            }

            File.Delete(part);
        }
    }
}
