using System.Diagnostics;
using Curbline.Platform;

namespace Curbline.Platform.Tests.Store;

/// <summary>A second process on a store file: this test assembly started again with <see cref="Verb"/>.</summary>
internal static class StoreChildProcess
{
    public const string Verb = "store-child";
    public const string CommittedLine = "committed";

    /// <summary>In the child: commit two values, say so, then keep writing frames until killed.</summary>
    public static int Run(string path)
    {
        var store = new SqliteSettingsStore(path, new CapturingLogSink());
        store.SetInt("Cash", 4242);
        store.SetString("Inter", "ca-app-pub-1/2");
        store.EndFrame();
        store.Flush();
        Console.Out.WriteLine(CommittedLine);
        Console.Out.Flush();
        for (int frame = 0; ; frame++)
        {
            store.SetInt("Frame", frame);
            store.EndFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>In the test: starts the child on <paramref name="path"/>; returns once it has committed.</summary>
    public static Process Start(string path)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h)
            ? h
            : Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", typeof(StoreChildProcess).Assembly.Location, Verb, path }) start.ArgumentList.Add(a);
        var child = Process.Start(start) ?? throw new InvalidOperationException("The child process did not start.");

        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || line.Result != CommittedLine)
        {
            string err = child.HasExited ? child.StandardError.ReadToEnd() : "";
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.Dispose();
            throw new InvalidOperationException($"The child process did not report its commit (got '{(line.IsCompleted ? line.Result : null)}'). {err}");
        }
        return child;
    }
}
