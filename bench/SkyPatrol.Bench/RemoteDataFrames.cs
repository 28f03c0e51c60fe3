/*
 * Builds heavy inputs in memory, serves them from a web server in the same process and times how
 * the game takes them in. Run hands each case to Report, which repeats it and prints the median
 * and the worst; each repeat goes through Frames or Sync, which make a new headless host and step
 * it until the input is handled. Measure then times picture decodes straight from their bytes,
 * with no server or frames. The server must start before the first case, because its port is known
 * only then.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Runtime;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Sdk.Sheets;
using StbImageSharp;
using WebRequest = SkyPatrol.Platform.Net.WebRequest;

namespace SkyPatrol.Bench;

/// <summary>
/// The worst main-thread frame while each heavy remote input arrives, from a server on 127.0.0.1:
/// the game steps frames in real time (1 ms apart) while the input downloads and is handled, and
/// the longest frame is kept. Goal: at most 4 ms for each. Also prints what a picture decode
/// allocates, the way the game decodes it and through the general decoder.
/// Run: dotnet run -c Release --project bench/SkyPatrol.Bench -- remote-data
/// </summary>
public static class RemoteDataFrames
{
    /// <summary>
    /// Odd, so the sorted rounds have a true middle: index 5 / 2 = 2 of 0 to 4.
    /// </summary>
    private const int Rounds = 5;

    public static void Run()
    {
        // As the desktop program runs once its sound device is open: full collections in the background.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        // The three useful fields come first and 10,485,680 commas follow, so splitting the whole
        // text makes over ten million strings to keep three.
        var feed = "http://127.0.0.1/poster.png,https://store.test/app,Road Rush," + new string(',', 10 * 1024 * 1024 - 80);
        var picture = SixteenBitPicture(4096, 4096, interlaced: false);
        var interlaced = SixteenBitPicture(4096, 4096, interlaced: true);
        var app = StartServer(feed, picture, out var baseUrl);
        try
        {
            Console.WriteLine($"Worst main-thread frame over {Rounds} rounds (median of the rounds' worst, and the worst of all), goal 4 ms:");
            Report("poster feed, 10 MB of commas (fields read on the pool)", () => PosterFeed(baseUrl, whole: false));
            Report("poster feed, 10 MB of commas (whole text split on the main thread, as before)", () => PosterFeed(baseUrl, whole: true));
            Report("4096 x 4096 16-bit PNG with alpha", () => Frames(host => host.Game.Web.GetPicture(baseUrl + "/big.png")));
            // The error is cleaned and logged in the done callback, so that work counts towards
            // the frame that handles the request.
            Report("poster feed whose link is 9 MB, with line breaks", () => Frames(h => h.Game.Web.GetFields(baseUrl + "/longlink", 3), (h, r) => h.Game.Log.Info("Error : " + LogText.Outside(r.Error))));
            Report("sync: 20 worksheets, each a cell at column 4,000,000, one header-only at column 2147483647", () => Sync(baseUrl));

            Console.WriteLine("One 4096 x 4096 16-bit RGBA PNG decode (time; peak of the process's memory above what it held before):");
            foreach (var (name, png) in new[] { ("plain", picture), ("interlaced", interlaced) })
            {
                Measure($"  {name}, as the game decodes it", () => PictureDecoder.TryDecode(png, "big.png", out _, out _));
                Measure($"  {name}, through the general decoder", () => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha));
            }

            var jpeg = ColourJpeg(4096, 4096);
            Console.WriteLine($"One 4096 x 4096 colour JPEG decode ({jpeg.Length / 1048576.0:0.0} MB):");
            Measure("  as the game decodes it", () => PictureDecoder.TryDecode(jpeg, "big.jpg", out _, out _));
        }
        finally
        {
            // In a finally block, so the server stops even when a case throws, as Sync does on a
            // failed sync.
            app.StopAsync().GetAwaiter().GetResult();
        }
    }

    /// <summary>Runs the action twice (the first warms it up) and prints its time and the peak of the process's memory above the start.</summary>
    private static void Measure(string what, Action action)
    {
        action();

        // Freed memory goes back to the system, so the decode's own memory shows as growth.
        GC.Collect();
        // Finalizers run between the two collections, so the second can reclaim what they were
        // still holding on to.
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        // Private memory of the whole process, so a decoder's native buffers count as well as the
        // managed heap.
        var baseline = process.PrivateMemorySize64;
        var peak = baseline;
        var done = false;
        // Samples about once a millisecond on its own thread, since the decode occupies this one;
        // a shorter spike can be missed. The peak starts at the baseline, so the printed growth is
        // never negative.
        var sampler = new Thread(() =>
        {
            using var p = Process.GetCurrentProcess();
            while (!Volatile.Read(ref done))
            {
                p.Refresh();
                peak = Math.Max(peak, p.PrivateMemorySize64);
                Thread.Sleep(1);
            }
        });
        sampler.Start();
        var clock = Stopwatch.StartNew();
        action();
        var seconds = clock.Elapsed.TotalSeconds;
        // Pairs with the volatile read in the sampler's loop. The time is already taken, so
        // stopping the sampler is not counted, and the join makes the peak final before it is
        // read.
        Volatile.Write(ref done, true);
        sampler.Join();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {seconds:0.00} s, peak {(peak - baseline) / 1048576.0:0} MB"));
    }

    private static void Report(string what, Func<double> round)
    {
        // An unscored round first, so one-off costs such as compiling stay out of the figures. The
        // scored rounds are then sorted upwards: 2.1, 1.8, 3.0, 2.2, 1.9 gives median 2.1 and
        // worst 3.0.
        round();
        var worst = Enumerable.Range(0, Rounds).Select(_ => round()).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what}: median {worst[Rounds / 2]:0.00} ms, worst {worst[^1]:0.00} ms"));
    }

    /// <summary>Steps frames until the request is done and one frame more (the one that handles it); the longest step in milliseconds.</summary>
    private static double Frames(Func<HeadlessHost, WebRequest> start, Action<HeadlessHost, WebRequest>? onDone = null)
    {
        using var host = new HeadlessHost(new GameOptions { Web = new WebOptions { Timeout = TimeSpan.FromSeconds(30) } });
        // One frame before the request, so the host's first step is not measured. Starting the
        // request is also outside the clock.
        host.Step();
        var request = start(host);
        var worst = 0.0;
        var handled = false;
        while (!handled)
        {
            var began = Stopwatch.GetTimestamp();
            host.Step();
            if (request.IsDone)
            {
                onDone?.Invoke(host, request);
                handled = true;
            }

            // Taken after the callback, so handling is included, and before the sleep, so the
            // pacing is not.
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            Thread.Sleep(1);
        }

        return worst;
    }

    /// <summary>
    /// Both ways end with the same three trimmed strings; they differ in whether the split of the
    /// full text falls inside the timed frame.
    /// </summary>
    private static double PosterFeed(string baseUrl, bool whole) => whole
        ? Frames(h => h.Game.Web.GetText(baseUrl + "/feed"), (h, r) => _ = r.Text!.Split(',')[..3].Select(f => f.Trim()).ToArray())
        : Frames(h => h.Game.Web.GetFields(baseUrl + "/feed", 3), (h, r) => _ = r.Fields!.Select(f => f.Trim()).ToArray());

    private static double Sync(string baseUrl)
    {
        using var host = new HeadlessHost();
        host.Game.Services.Set(new SheetFeedOptions { Host = baseUrl, Timeout = TimeSpan.FromSeconds(15) });
        var owner = host.Game.CreateObject("Boot").AddComponent<Idle>();
        host.Step();
        // The id must match the "key" in the worksheets route of StartServer.
        var routine = API.Sync(owner, new Worksheet { spreadsheetId = "key" });
        var worst = 0.0;
        while (!routine.IsDone)
        {
            var began = Stopwatch.GetTimestamp();
            host.Step();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            Thread.Sleep(1);
        }

        // A failed sync can end early and look fast, so a logged failure throws here instead of
        // giving a figure.
        if (host.Game.Log.Contains(API.FailurePrefix))
        {
            throw new InvalidOperationException("the sync failed: " + string.Join(" | ", host.Game.Log.Entries.Select(e => e.Message)));
        }

        return worst;
    }

    private static WebApplication StartServer(string feed, byte[] picture, out string baseUrl)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port; the real address can be read only after the
        // start.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var feedBytes = Encoding.UTF8.GetBytes(feed);
        app.MapGet("/feed", () => Results.Bytes(feedBytes, "text/tab-separated-values"));
        app.MapGet("/big.png", () => Results.Bytes(picture, "image/png"));
        // 262,144 repeats of 35 characters, about 9.2 million bytes, with no comma among them, so
        // the whole run belongs to the first field.
        var longLink = Encoding.UTF8.GetBytes("http://127.0.0.1/" + string.Concat(Enumerable.Repeat("poster\n[info] Scene Splash loaded.\n", 9 * 1024 * 1024 / 36)) + ",https://store.test/app,Road Rush");
        app.MapGet("/longlink", () => Results.Bytes(longLink, "text/tab-separated-values"));
        // Captured by the worksheets route while still null and set after the start; requests come
        // only once this method has returned, so the route sees the real address.
        string? host = null;
        app.MapGet("/feeds/worksheets/key/public/full", () => Results.Text(Worksheets(host!, 20), "application/atom+xml"));
        // Sheets 1 to 19 hold three cells with the far column listed before the near one; sheet 20
        // has only a header row, reaching the largest int. Few cells with huge column numbers make
        // any row sized by its column expensive.
        app.MapGet("/cells/{i:int}", (int i) => Results.Text(Cells(i == 20 ? [(1, 1, "Name"), (1, int.MaxValue, "Far")] : [(1, 1, "Name"), (2, 4_000_000, "far"), (2, 1, "near")]), "application/atom+xml"));
        app.StartAsync().GetAwaiter().GetResult();
        baseUrl = host = app.Urls.First().TrimEnd('/');
        return app;
    }

    private static string Worksheets(string host, int count)
    {
        var sb = new StringBuilder("<feed xmlns='http://www.w3.org/2005/Atom'><title>Bench</title>");
        // Counts from 1, so the last link is /cells/20, the number the cells route singles out.
        for (var i = 1; i <= count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"<entry><title>Sheet {i}</title><link rel='http://schemas.google.com/spreadsheets/2006#cellsfeed' href='{host}/cells/{i}'/></entry>");
        }

        return sb.Append("</feed>").ToString();
    }

    private static string Cells((int Row, int Col, string Value)[] cells)
    {
        var sb = new StringBuilder("<feed xmlns='http://www.w3.org/2005/Atom' xmlns:gs='http://schemas.google.com/spreadsheets/2006'>");
        foreach (var (row, col, value) in cells)
        {
            // Values go in unescaped, so callers must pass text without XML markup.
            sb.Append(CultureInfo.InvariantCulture, $"<entry><title>R{row}C{col}</title><gs:cell row='{row}' col='{col}'>{value}</gs:cell></entry>");
        }

        return sb.Append("</feed>").ToString();
    }

    /// <summary>An RGBA PNG at 16 bits a sample with a soft gradient, compressed as a picture editor would.</summary>
    private static byte[] SixteenBitPicture(int width, int height, bool interlaced)
    {
        var raw = new MemoryStream();
        // Each entry is first x, first y, x step and y step. The seven interlaced ones are PNG's
        // Adam7 passes, which together cover each pixel once.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : new[] { (0, 0, 1, 1) };
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up, so a partial last step still counts: the pass starting at x 1 with step 2
            // has (4096 - 1 + 1) / 2 = 2048 pixels a line.
            WriteLines(raw, (width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy);
        }

        var packed = new MemoryStream();
        // Must be closed before the packed bytes are read, since closing writes the end of the
        // zlib data; leaveOpen keeps the target stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Writing left the position at the end, where the copy would find nothing.
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // 16 bits a sample, then colour type 6 for RGBA; the compression and filter bytes between
        // them and the interlace flag stay 0.
        ihdr[8] = 16;
        ihdr[9] = 6;
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. Chunk("IHDR", ihdr), .. Chunk("IDAT", packed.ToArray()), .. Chunk("IEND", [])];
    }

    /// <summary>A colour JPEG of a soft pattern at quality 90.</summary>
    private static byte[] ColourJpeg(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < rgb.Length; i++)
        {
            // i / 3 is the pixel and i % 3 the channel. With width 4096, i = 12295 is pixel 4098,
            // so x 2, y 1, channel 1: 2 ^ 1 ^ 85 = 86. The cast keeps the low eight bits.
            rgb[i] = (byte)((i / 3 % width) ^ (i / 3 / width) ^ (i % 3 * 85));
        }

        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, 90);
        return output.ToArray();
    }

    private static void WriteLines(MemoryStream raw, int width, int height)
    {
        // Four channels of two bytes make 8 bytes a pixel; the filter byte is written separately
        // before each line.
        var line = new byte[width * 8];
        for (var y = 0; y < height; y++)
        {
            // Filter type 2, Up: the decoder adds the line above to each byte. A pass's first line
            // has zeros above it, so its values are stored as they are.
            raw.WriteByte(2);
            if (y == 0)
            {
                for (var x = 0; x < width; x++)
                {
                    // Red rises by 16 a pixel, reaching 65,520 at x 4095, which still fits 16
                    // bits; green and blue stay 0 and alpha is about half.
                    BinaryPrimitives.WriteUInt16BigEndian(line.AsSpan(x * 8), (ushort)(x * 16));
                    BinaryPrimitives.WriteUInt16BigEndian(line.AsSpan((x * 8) + 6), 0x8000);
                }

                raw.Write(line);
            }
            else
            {
                // The Up filter with a small change each line.
                Array.Clear(line);
                for (var x = 0; x < width; x += 97)
                {
                    line[(x * 8) + 3] = (byte)y;
                }

                raw.Write(line);
            }
        }
    }

    private static byte[] Chunk(string name, byte[] body)
    {
        // Length, name and checksum take 4 bytes each around the body. The length counts the body
        // alone, while the checksum covers name and body: a 13-byte IHDR makes 25 bytes, with the
        // checksum of bytes 4 to 20 at offset 21.
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        Encoding.ASCII.GetBytes(name, chunk.AsSpan(4, 4));
        body.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), PictureDecoder.Crc32(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    /// <summary>
    /// Gives the sync a component to belong to, with no code of its own to add to the measured
    /// frames.
    /// </summary>
    private sealed class Idle : Behaviour
    {
    }
}
