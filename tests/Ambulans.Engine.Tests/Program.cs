namespace Ambulans.Engine.Tests;

/// <summary>The test assembly doubles as the child process of the profile crash tests.</summary>
internal static class Program
{
    private static int Main(string[] args) => ProfileChild.Run(args);
}
