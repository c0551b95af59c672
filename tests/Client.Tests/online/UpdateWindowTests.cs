/*
 * Compares the drawn pixels of the progress bar with the share of an archive that has arrived. A
 * local server builds one update of random bytes and holds it at a quarter; the client is brought
 * to the offer, its button is invoked, and a screenshot is taken while the download stands still.
 * The window must be open on the world's runtime before the frames that draw it, and the server is
 * released only after the shot.
 */
using DevServer;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;
using UpdateRunner;

namespace Client.Tests.Online;

/// <summary>The update screen as the window draws it, from the package's own files, while an archive downloads.</summary>
public sealed class UpdateWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("update-window-").FullName;

    static readonly Color32 Fill = new(77, 191, 115, 255), Groove = new(20, 31, 51, 255);

    [Fact]
    public void The_bar_fills_as_far_as_the_archive_has_come_over_the_screen_s_background()
    {
        var content = Path.Combine(folder, "content");
        UpdatePackage.WriteContent(content);
        // Random bytes hardly compress, so the archive is about this long and a quarter is about
        // 100,000 bytes.
        var noise = new byte[400_000];
        new Random(5).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(folder, "updates", "1.0.9.1", "noise"));
        File.WriteAllBytes(Path.Combine(folder, "updates", "1.0.9.1", "noise", "noise.bytes"), noise);
        using var server = UpdateServer.Start(new UpdateServerOptions { Port = 0, Content = content, Updates = Path.Combine(folder, "updates"), Package = null, Built = null });
        var size = server.Archives[0].Bytes.Length;
        // Set before the client exists, so no part of the download can get ahead of it.
        server.HoldAfter(size / 4);

        using var w = new UpdateWorld(server.ManifestUrl);
        using var window = new WindowHost(w.World.Runtime, new WindowSettings(1280, 720, "update", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        w.UntilAsked(UpdateQuestion.Offer);
        UpdatePlayer.Box!.Find("Panel/BtnUpdate")!.GetComponent<Button>()!.OnClick.Invoke();
        // Both ends must agree: the server has sent the quarter and the loader has counted it. The
        // exact comparison can hold because nothing more comes until the release.
        w.Until(() => server.Sent >= size / 4 && w.Loader.GetDownloadProgressForUI("1.0.9.1", out var done, out _) && done == size / 4, what: "a quarter");

        var path = Path.Combine(folder, "update.png");
        window.SaveScreenshot(path);
        // The frame after the request writes the picture, so the file is read only after it.
        w.World.Frame();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        server.Release();

        // The bar runs from 190 to 1090, 110 above the bottom (pixels count from the bottom row); a quarter ends at 415.
        PixelAssert.Near(Fill, shot.GetPixel(300, 110), "the first eighth");
        // The bar is 900 pixels wide, so a quarter is 190 + 225 = 415. The samples at 385 and 445
        // keep 30 pixels away on either side, clear of the edge itself.
        PixelAssert.Near(Fill, shot.GetPixel(385, 110), "just before a quarter");
        PixelAssert.Near(Groove, shot.GetPixel(445, 110), "just after a quarter");
        PixelAssert.Near(Groove, shot.GetPixel(640, 110), "the middle");
        PixelAssert.Near(new Color32(38, 62, 104, 255), shot.GetPixel(640, 715), "the background's top");
    }

    /// <summary>
    /// The server and the window are disposed at the end of the test method, so the folder is no
    /// longer in use here.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);
}
