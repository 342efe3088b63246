using System.Globalization;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Tests.Maps.Tiles;

namespace Zarnik.Platform.Tests.Hosting;

/// <summary>Scripts and tracks that are pipes, devices or too large: refused at once with a reason, never read whole.</summary>
[Collection(ProcessWide.Name)] // one test weighs the whole heap
public sealed class InputFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-input-" + Guid.NewGuid().ToString("N"));

    public InputFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Planted(string what, string name)
    {
        string path = Path.Combine(_dir, name);
        switch (what)
        {
            case "pipe": HostileStoreTests.Fifo(path); break;
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file":
                File.WriteAllText(path + ".real", "wait 1\n");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            default: throw new ArgumentOutOfRangeException(nameof(what));
        }
        return path;
    }

    [Theory]
    [InlineData("pipe", "it is not a regular file")]
    [InlineData("/dev/zero", "it is not a regular file")]
    public async Task A_script_that_is_a_pipe_or_a_device_is_refused_without_waiting_on_it(string what, string why)
    {
        string path = Planted(what, "play.zs");
        // a timeout here is the read held by the pipe, or reading a device that never ends
        var e = await Assert.ThrowsAsync<ScriptException>(() => Task.Run(() => Script.ParseFile(path)).WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal("cannot read the script " + path + ": " + why + " (a device, a pipe or a socket), so it is not read", e.Message);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    public async Task A_track_that_is_a_pipe_or_a_device_is_refused_without_waiting_on_it(string what)
    {
        string path = Planted(what, "walk.nmea");
        var e = await Assert.ThrowsAsync<FormatException>(() => Task.Run(() => Track.Load(path)).WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Contains("is not a regular file", e.Message);
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_as_the_file()
    {
        Assert.Single(Script.ParseFile(Planted("link to a file", "play.zs")));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(10, 11)]
    [InlineData(3_000_000, 3_000_000)]
    [InlineData(3_000_000, 3_000_001)]
    public void A_stream_is_read_up_to_its_cap_and_refused_one_byte_past_it_whatever_length_it_states(int cap, int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        // a stream that says it is empty, as a device does
        var lying = new UnstatedLength(data);
        if (length <= cap) Assert.Equal(data, InputFile.ReadCapped(lying, cap));
        else Assert.Equal("it is larger than " + InputFile.Size(cap), Assert.Throws<InputFileException>(() => InputFile.ReadCapped(lying, cap)).Message);
    }

    private sealed class UnstatedLength(byte[] data) : MemoryStream(data)
    {
        public override long Length => 0;
    }

    /// <summary>A long NMEA log handed over line by line; at its end, it weighs what the reader holds on to.</summary>
    private sealed class LongLog(int fixes) : TextReader
    {
        private int _line;
        public long HeldAtEnd { get; private set; }

        public override string? ReadLine()
        {
            if (_line == fixes)
            {
                HeldAtEnd = GC.GetTotalMemory(forceFullCollection: true);
                return null;
            }
            int s = _line++;
            var t = new TimeSpan(0, 0, s % 86400);
            string body = string.Create(CultureInfo.InvariantCulture,
                $"GPRMC,{t.Hours:00}{t.Minutes:00}{t.Seconds:00},A,4807.{s % 1000:000},N,01131.000,E,022.4,084.4,{1 + s / 86400:00}0394,003.1,W");
            int sum = 0;
            foreach (char c in body) sum ^= c;
            return "$" + body + "*" + sum.ToString("X2", CultureInfo.InvariantCulture);
        }
    }

    [Fact]
    public void A_long_nmea_log_costs_its_points_not_its_sentences()
    {
        const int Fixes = 200_000; // about 14 MB of log
        var (points, heldAtEnd) = ParseLongLog(Fixes);
        // Weighed again the moment the parse and all it made are let go: what else the process holds has
        // little time to come or go between the two weighings.
        long afterwards = GC.GetTotalMemory(forceFullCollection: true);
        Assert.Equal(Fixes, points);
        // the points themselves take about 10 MB; every sentence kept, split in its fields, took well over 100 MB
        Assert.InRange(heldAtEnd - afterwards, 0, 40L * 1024 * 1024);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (int Points, long HeldAtEnd) ParseLongLog(int fixes)
    {
        var log = new LongLog(fixes);
        var track = Track.ParseNmea(log);
        return (track.Points.Count, log.HeldAtEnd);
    }
}
