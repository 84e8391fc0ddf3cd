using System.Diagnostics;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// A private PulseAudio server whose only output is a null sink, with its monitor recorded to a file:
/// what the game plays can be measured on a machine with no sound card.
/// </summary>
public sealed class NullSink : IDisposable
{
    private readonly Process _server;
    private readonly Process _recorder;

    public NullSink(string dir)
    {
        RuntimeDir = Directory.CreateDirectory(Path.Combine(dir, "pulse")).FullName;
        RecordingPath = Path.Combine(dir, "sink.raw");
        var pulse = Find("pulseaudio") ?? throw new InvalidOperationException("The sound test needs PulseAudio (apt-get install pulseaudio pulseaudio-utils)");
        var parec = Find("parec") ?? throw new InvalidOperationException("The sound test needs parec (apt-get install pulseaudio-utils)");
        _server = Start(pulse, "--daemonize=no", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=pillfall_null",
            "--load=module-native-protocol-unix", "--load=module-always-sink");
        WaitForServer();
        _recorder = Start(parec, "-d", "pillfall_null.monitor", "--format=s16le", "--rate=44100", "--channels=2", "--file-format=raw", RecordingPath);
    }

    public string RuntimeDir { get; }
    public string RecordingPath { get; }

    private Process Start(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        psi.Environment["PULSE_SINK"] = "pillfall_null";
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private void WaitForServer()
    {
        var socket = Path.Combine(RuntimeDir, "pulse", "native");
        if (!SpinWait.SpinUntil(() => File.Exists(socket) || _server.HasExited, TimeSpan.FromSeconds(10)) || !File.Exists(socket))
            throw new InvalidOperationException("PulseAudio did not start");
    }

    /// <summary>RMS level (0..1) of the recording between two moments, in seconds from its start.</summary>
    public double Rms(double fromSeconds, double toSeconds)
    {
        var bytes = File.ReadAllBytes(RecordingPath);
        const int frame = 4;
        var from = Math.Min(bytes.Length / frame, (int)(fromSeconds * 44100));
        var to = Math.Min(bytes.Length / frame, (int)(toSeconds * 44100));
        double sum = 0;
        long n = 0;
        for (var i = from; i < to; i++)
            for (var ch = 0; ch < 2; ch++)
            {
                var s = BitConverter.ToInt16(bytes, i * frame + ch * 2) / 32768.0;
                sum += s * s;
                n++;
            }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    public double RecordedSeconds => new FileInfo(RecordingPath).Length / 4.0 / 44100;

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var p in new[] { _recorder, _server })
        {
            try
            {
                if (!p.HasExited) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
    }
}
