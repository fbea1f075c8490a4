using System.Diagnostics;

namespace Ambulans.Engine.Tests;

/// <summary>
/// The test assembly doubles as a child process: for the profile crash tests, and to run a physics
/// scene in a process of its own.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is [PhysicsBodyTests.TumbleMode])
        {
            Console.Out.WriteLine(PhysicsBodyTests.TumbleFingerprint());
            return 0;
        }
        return ProfileChild.Run(args);
    }

    /// <summary>Starts this assembly as a child process with the given arguments, its output and input redirected.</summary>
    public static Process StartChild(params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo(DotnetHost(), new[] { "exec", dll }.Concat(args))
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
