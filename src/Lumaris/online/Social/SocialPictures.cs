/*
 * Turns a picture address into a sprite in three steps: Fetch checks the address on the caller's
 * thread, Download gets and stores the file in a background task, and ToSprite builds the sprite
 * back on the main thread. Between the steps only the file path is passed, with null for a failed
 * download.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// Downloads profile pictures: https, or http to a loopback host only; a time-out and a size cap; the answer must
/// be a PNG. The picture is kept as a file in the data folder for the renderer and becomes a sprite over its whole
/// area with the pivot at its lower-left corner, one pixel per unit. Null on any failure.
/// </summary>
public static class SocialPictures
{
    public const int TIMEOUT_SECONDS = 10;
    public const int MAX_BYTES = 1 << 20;
    public const string FOLDER = "SocialPictures";

    /// <summary>
    /// Redirects stay off because only the first address was checked; a redirect answer then counts
    /// as a failure. The client has no time limit of its own, as Download's token limits the
    /// headers and the body together.
    /// </summary>
    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public static void Fetch(string url, Action<Sprite> callback)
    {
        if (!WebRequests.IsAllowedAddress(url, out Uri uri))
        {
            QZDebug.LogWarning("Profile picture refused: only https or loopback addresses are fetched.", source: nameof(SocialPictures));
            // A refusal is posted like a normal answer, so the callback takes the same route in
            // both cases.
            MainThread.Post(() => callback?.Invoke(null));
            return;
        }

        // Taken before the task starts, so the answer is tied to the run that asked and not to the
        // one current when the download ends.
        int run = MainThread.CurrentRun;
        _ = Task.Run(async () =>
        {
            string file = await Download(uri).ConfigureAwait(false);
            MainThread.PostForRun(run, () => callback?.Invoke(file == null ? null : ToSprite(file)));
        });
    }

    private static async Task<string> Download(Uri uri)
    {
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(GameServicesEndpoints.Timeout(TIMEOUT_SECONDS)));
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            // The length header may be missing; the comparison with null is then false and the
            // download goes on, with the loop below keeping the cap.
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > MAX_BYTES)
            {
                return null;
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var bytes = new MemoryStream();
            var buffer = new byte[16384];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before the write, so the buffer never grows past the cap. Exactly 1048576
                // bytes still pass, one more gives null.
                if (bytes.Length + read > MAX_BYTES)
                {
                    return null;
                }

                bytes.Write(buffer, 0, read);
            }

            byte[] png = bytes.ToArray();
            // The length test comes first, so the signature bytes can be read without going out of
            // range.
            if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
            {
                return null;
            }

            string folder = Path.Combine(Device.PersistentDataPath, FOLDER);
            OwnerOnly.CreateFolder(folder);
            // The name is the first 32 hex digits of the address's hash: the same address maps to
            // the same file, and no character of the address reaches the path.
            string file = Path.Combine(folder, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uri.AbsoluteUri)))[..32] + ".png");
            string temp = file + ".tmp";
            await using (FileStream picture = OwnerOnly.Create(temp, FileMode.Create))
            {
                await picture.WriteAsync(png).ConfigureAwait(false);
            }

            // The picture is written under the temporary name and closed before it is moved, so
            // the final name does not show a half-written file. An older picture is replaced.
            File.Move(temp, file, true);
            return file;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    private static Sprite ToSprite(string file)
    {
        // The signature alone does not prove a usable picture; if no size can be read from the
        // file, there is no sprite.
        if (!Texture.TryReadPngSize(file, out int width, out int height))
        {
            return null;
        }

        var texture = Texture.FromFile(Path.GetFileNameWithoutExtension(file), file, width, height);
        return new Sprite(texture.Name, texture, 1f, Vector2.Zero);
    }
}
