using System.Diagnostics;
using System.Text.Json;

namespace Busline.Tests.Reliability;

/// <summary>
/// Runs the real game executable in its own process, as a player's shell would, and collects what it
/// printed. Optionally as the unprivileged "nobody" user, so file permissions bind (tests run as root here).
/// </summary>
internal static class GameProcess
{
    public const int Nobody = 65534;

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        /// <summary>True when a .NET stack trace reached the console.</summary>
        public bool HasStackTrace => Stderr.Contains("   at ", StringComparison.Ordinal) || Stdout.Contains("   at ", StringComparison.Ordinal)
            || Stderr.Contains("Unhandled exception", StringComparison.Ordinal);
    }

    public static Result Run(IEnumerable<string> args, int? asUser = null, int timeoutMs = 60_000)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "busline.dll");
        var start = new ProcessStartInfo(asUser == null ? "dotnet" : "setpriv")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (asUser is int uid)
        {
            foreach (string a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
            start.Environment["HOME"] = Path.GetTempPath();
        }
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not stop within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The user to run as so that permissions bind: "nobody" when the tests run as root (root ignores
    /// them), the current user otherwise. False (with the reason) where neither works.
    /// </summary>
    public static bool UnprivilegedUser(out int? uid, out string why)
    {
        uid = null;
        why = "";
        if (OperatingSystem.IsWindows()) { why = "Unix permissions are not used on Windows"; return false; }
        if (Environment.UserName != "root") return true;
        if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv")) { why = "running as root and setpriv is not installed"; return false; }
        uid = Nobody;
        return true;
    }

    public static JsonElement ReadReport(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
}
