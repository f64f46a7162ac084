using System.Diagnostics;
using Kestro.Content.Scenes.AudioTone;
using Kestro.Content.Scenes.SoundCheck;
using Xunit.Abstractions;

namespace Kestro.App.Tests;

/// <summary>The real sound device: a private PulseAudio server with a null sink stands in for a sound card, and
/// parec records what the game played into it.</summary>
[Collection(RealTimeAudio.Name)]
public class AudioDeviceTests(ITestOutputHelper output)
{
    private const int RecordRate = 44_100;
    private const double GameSeconds = 3;
    /// <summary>Analysis window: 100 ms.</summary>
    private const int Window = RecordRate / 10;
    /// <summary>Frequencies near the tone where a clean sine has (almost) nothing.</summary>
    private static readonly double[] OffTone = { 440, 600, 720, 1320 };

    [SkippableFact]
    public void ASteadyTonePlaysThroughTheRealDeviceAndIsFoundInTheRecording()
    {
        using var server = PulseServer.Start();
        var dir = GameProcess.TempDir("audio");
        var report = Path.Combine(dir, "r.json");
        using var recorder = server.Record();
        // A fresh null sink renders its first block at its longest latency (seconds); start the game once sound flows.
        Assert.True(recorder.WaitForData(), "the recorder got nothing from the null sink");

        var run = GameProcess.Run(
            new[] { "--headless", "--audio", "--scene", AudioToneScene.Name, "--seconds", GameSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--report", report },
            env: server.ClientEnvironment);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Empty(run.LoggedErrors);
        Assert.Contains("Audio: device ready", run.Output);
        Assert.True(GameProcess.ReadReport(report).GetProperty("audio").GetProperty("device").GetBoolean());

        var left = recorder.Stop();
        Assert.True(left.Length > RecordRate, $"the recording holds only {left.Length} frames");

        var toneWindows = 0;
        var loudest = 0.0;
        for (var start = 0; start + Window <= left.Length; start += Window)
        {
            var segment = left.AsSpan(start, Window);
            var tone = Goertzel.Amplitude(segment, AudioToneScene.FrequencyHz, RecordRate);
            var off = 0.0;
            foreach (var f in OffTone) off = Math.Max(off, Goertzel.Amplitude(segment, f, RecordRate));
            if (tone > 0.05 && tone > 50 * off) toneWindows++;
            loudest = Math.Max(loudest, tone);
        }
        // The game plays the tone for most of its run (start-up takes a little of it).
        Assert.True(toneWindows >= 15, $"the tone was found in only {toneWindows} windows of 100 ms out of {left.Length / Window}");
        // What the mixer makes is what is heard: the tone keeps its level through the device.
        Assert.InRange(loudest, AudioToneScene.Amplitude * 0.85, AudioToneScene.Amplitude * 1.1);
    }

    [SkippableFact]
    public void ARevvingEngineRisesInPitchWithItsRevsAndACrashIsALoudBang()
    {
        var left = RecordScene(SoundCheckScene.EngineName, 5, out var gameOutput);
        Assert.Contains("Sound check: crate dropped", gameOutput);

        // Dominant frequency and level of every 100 ms window with sound in it.
        var windows = new List<(double Hz, double Rms, float Peak)>();
        for (var start = 0; start + Window <= left.Length; start += Window)
        {
            var segment = left.AsSpan(start, Window);
            double sum = 0;
            var peak = 0f;
            foreach (var v in segment) { sum += v * v; peak = Math.Max(peak, Math.Abs(v)); }
            var rms = Math.Sqrt(sum / Window);
            if (rms < 0.005) continue;
            windows.Add((Spectrum.Dominant(segment, 30, 1000, 5, RecordRate), rms, peak));
        }
        Assert.True(windows.Count > 40, $"only {windows.Count} windows of sound");

        // The V8 idles at 750 rpm: four firings a turn, 50 Hz.
        var idle = windows.Take(5).Select(w => w.Hz).Order().ElementAt(2);
        Assert.InRange(idle, 35, 80);
        var top = 0;
        for (var i = 1; i < windows.Count; i++) if (windows[i].Hz > windows[top].Hz) top = i;
        Assert.True(windows[top].Hz >= 5 * idle, $"the note rose only from {idle:0} Hz to {windows[top].Hz:0} Hz");

        // The climb: from leaving idle to the top the note rises step by step, not in a jump.
        var leave = windows.FindIndex(5, w => w.Hz > 1.5 * idle);
        Assert.InRange(leave, 5, top - 12);
        var rising = 0;
        for (var i = leave + 1; i <= top; i++) if (windows[i].Hz >= windows[i - 1].Hz - 10) rising++;
        Assert.True(rising >= 0.85 * (top - leave), $"the note fell back in {top - leave - rising} of {top - leave} steps of the climb");

        // Back at idle, the crate on the roof stands far out of the engine's murmur.
        var settled = windows.FindIndex(top, w => w.Hz < 1.5 * idle);
        Assert.True(settled > top, "the engine never came back to idle");
        var idleRms = windows.Skip(settled).Select(w => w.Rms).Order().ElementAt((windows.Count - settled) / 2);
        var bang = windows.Skip(settled).Max(w => w.Peak);
        output.WriteLine($"idle {idle:0} Hz, top {windows[top].Hz:0} Hz, climb {top - leave} windows ({rising} rising), crash peak {bang:0.00} over idle {idleRms:0.000}");
        Assert.True(bang > 0.3 && bang > 6 * idleRms, $"the crash peaks at {bang:0.00} over an idle level of {idleRms:0.000}");
    }

    [SkippableFact]
    public void TheLevelMusicRecordingHasNoClicksAtItsBeatsOrItsJoin()
    {
        // The scene starts the loop shortly before its end, so the recording crosses the join.
        var left = RecordScene(SoundCheckScene.MusicName, 4, out _);
        var first = Array.FindIndex(left, v => Math.Abs(v) > 0.01f);
        var last = Array.FindLastIndex(left, v => Math.Abs(v) > 0.01f);
        Assert.True(first >= 0 && last - first > 3 * RecordRate, "the music was not recorded");
        // The start and the stop of the device stream are edges of the recording, not of the music.
        var music = left.AsSpan(first + RecordRate / 2, last - first - RecordRate);
        var d2 = new float[music.Length - 2];
        for (var i = 2; i < music.Length; i++) d2[i - 2] = Math.Abs(music[i] - 2 * music[i - 1] + music[i - 2]);
        Array.Sort(d2);
        var ratio = d2[^1] / d2[(int)(d2.Length * 0.999)];
        output.WriteLine($"sharpest corner {ratio:0.00} times the busiest thousandth, over {music.Length / (double)RecordRate:0.0} s");
        // A note that jumps from near silence to full in one sample stands hundreds of times out; clean music does not.
        Assert.True(ratio < 4, $"the sharpest corner is {ratio:0.0} times the busiest thousandth of the music");
    }

    /// <summary>Runs <paramref name="scene"/> for <paramref name="seconds"/> through the null sink and returns the left channel.</summary>
    private static float[] RecordScene(string scene, int seconds, out string gameOutput)
    {
        using var server = PulseServer.Start();
        var dir = GameProcess.TempDir("audio-" + scene);
        var report = Path.Combine(dir, "r.json");
        using var recorder = server.Record();
        Assert.True(recorder.WaitForData(), "the recorder got nothing from the null sink");
        var run = GameProcess.Run(
            new[] { "--headless", "--audio", "--scene", scene, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--report", report },
            env: server.ClientEnvironment);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Audio: device ready", run.Output);
        var json = GameProcess.ReadReport(report);
        Assert.Equal(0, json.GetProperty("errors").GetInt32());
        gameOutput = run.Output;
        return recorder.Stop();
    }

    /// <summary>A PulseAudio daemon of our own: its runtime folder, socket and null sink are private to the test.</summary>
    private sealed class PulseServer : IDisposable
    {
        private const string Daemon = "/usr/bin/pulseaudio";
        private const string RecorderProgram = "/usr/bin/parec";
        private readonly Process _daemon;
        private readonly string _dir;

        private PulseServer(Process daemon, string dir, string socket)
        {
            _daemon = daemon;
            _dir = dir;
            ClientEnvironment = new Dictionary<string, string?>
            {
                ["PULSE_SERVER"] = $"unix:{socket}",
                ["PULSE_CLIENTCONFIG"] = WriteClientConfig(dir),
            };
        }

        public IDictionary<string, string?> ClientEnvironment { get; }

        public static PulseServer Start()
        {
            Skip.IfNot(File.Exists(Daemon) && File.Exists(RecorderProgram), "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils); .ci/run installs it");
            var dir = GameProcess.TempDir("pulse");
            var socket = Path.Combine(dir, "native");
            var psi = new ProcessStartInfo(Daemon) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr",
                         // Shared-memory transport loses the first seconds of a recording (a known memfd fault); sockets do not.
                         "--disable-shm=yes",
                         "-L", "module-null-sink sink_name=nullsink", "-L", $"module-native-protocol-unix socket={socket}" })
                psi.ArgumentList.Add(a);
            // Its own runtime and config folders, so it never meets another daemon on this machine.
            psi.Environment["XDG_RUNTIME_DIR"] = dir;
            psi.Environment["HOME"] = dir;
            psi.Environment["XDG_CONFIG_HOME"] = dir;
            // The daemon is ready once its socket exists: watch for it rather than poll.
            using var appeared = new ManualResetEventSlim();
            using var watcher = new FileSystemWatcher(dir, Path.GetFileName(socket)) { EnableRaisingEvents = true };
            watcher.Created += (_, _) => appeared.Set();
            var daemon = Process.Start(psi)!;
            daemon.EnableRaisingEvents = true;
            daemon.Exited += (_, _) => appeared.Set();
            var log = new System.Text.StringBuilder();
            daemon.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
            daemon.OutputDataReceived += (_, _) => { };
            daemon.BeginErrorReadLine();
            daemon.BeginOutputReadLine();
            if (!File.Exists(socket)) appeared.Wait(TimeSpan.FromSeconds(30));
            if (!File.Exists(socket) || daemon.HasExited)
            {
                try { daemon.Kill(); } catch (InvalidOperationException) { }
                string text;
                lock (log) text = log.ToString();
                throw new InvalidOperationException($"PulseAudio did not start:\n{text}");
            }
            return new PulseServer(daemon, dir, socket);
        }

        /// <summary>Starts recording the null sink's monitor: 16-bit stereo at the record rate.</summary>
        public Recording Record()
        {
            var psi = new ProcessStartInfo(RecorderProgram) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Low latency, so that little is still buffered inside parec when it is stopped.
            foreach (var a in new[] { "-d", "nullsink.monitor", "--format=s16le", $"--rate={RecordRate}", "--channels=2", "--latency-msec=20" }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in ClientEnvironment) psi.Environment[k] = v;
            return new Recording(Process.Start(psi)!);
        }

        private static string WriteClientConfig(string dir)
        {
            var path = Path.Combine(dir, "client.conf");
            File.WriteAllText(path, "autospawn = no\nenable-shm = no\n");
            return path;
        }

        public void Dispose()
        {
            try { if (!_daemon.HasExited) { _daemon.Kill(); _daemon.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _daemon.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>A running parec whose output is gathered in memory.</summary>
    private sealed class Recording : IDisposable
    {
        /// <summary>How much more is recorded after the game exits, so the tail of its sound reaches the monitor: 0.3 s.</summary>
        private const long TailBytes = RecordRate * 4 * 3 / 10;
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private readonly Process _process;
        private readonly MemoryStream _data = new();
        private readonly Task _pump;
        private bool _ended;

        public Recording(Process process)
        {
            _process = process;
            _pump = Task.Run(Pump);
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }

        private async Task Pump()
        {
            var buffer = new byte[16384];
            var stream = _process.StandardOutput.BaseStream;
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
                lock (_data) { _data.Write(buffer, 0, n); Monitor.PulseAll(_data); }
            lock (_data) { _ended = true; Monitor.PulseAll(_data); }
        }

        /// <summary>Waits until at least <paramref name="bytes"/> have been recorded; false if the recorder stops first.</summary>
        private bool WaitForBytes(long bytes)
        {
            var guard = Stopwatch.StartNew();
            lock (_data)
            {
                while (_data.Length < bytes && !_ended)
                {
                    var left = Patience - guard.Elapsed;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_data, left);
                }
                return _data.Length >= bytes;
            }
        }

        public bool WaitForData() => WaitForBytes(1);

        /// <summary>Stops recording and returns the left channel as floats.</summary>
        public float[] Stop()
        {
            long now;
            lock (_data) now = _data.Length;
            WaitForBytes(now + TailBytes);
            Dispose();
            byte[] bytes;
            lock (_data) bytes = _data.ToArray();
            var frames = bytes.Length / 4;
            var left = new float[frames];
            for (var i = 0; i < frames; i++) left[i] = BitConverter.ToInt16(bytes, 4 * i) / 32768f;
            return left;
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _pump.Wait(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>The strongest frequency of a block of samples, found on a grid.</summary>
    private static class Spectrum
    {
        public static double Dominant(ReadOnlySpan<float> x, double fromHz, double toHz, double stepHz, int rate)
        {
            double best = fromHz, bestLevel = -1;
            for (var hz = fromHz; hz <= toHz; hz += stepHz)
            {
                var level = Goertzel.Amplitude(x, hz, rate);
                if (level > bestLevel) { bestLevel = level; best = hz; }
            }
            return best;
        }
    }

    /// <summary>The level of one frequency in a block of samples.</summary>
    private static class Goertzel
    {
        /// <summary>The amplitude of a sine at <paramref name="frequency"/> in <paramref name="x"/>.</summary>
        public static double Amplitude(ReadOnlySpan<float> x, double frequency, int rate)
        {
            var w = 2 * Math.PI * frequency / rate;
            var c = 2 * Math.Cos(w);
            double s1 = 0, s2 = 0;
            foreach (var v in x)
            {
                var s = v + c * s1 - s2;
                s2 = s1;
                s1 = s;
            }
            var power = s1 * s1 + s2 * s2 - c * s1 * s2;
            return 2 * Math.Sqrt(Math.Max(0, power)) / x.Length;
        }
    }
}
