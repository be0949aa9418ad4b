using Curbline.Platform.Tests.Store;

namespace Curbline.Platform.Tests;

/// <summary>The assembly's entry point, unused by the test runner. Tests that need a second process start this
/// assembly with a verb.</summary>
internal static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreChildProcess.Verb) return StoreChildProcess.Run(args[1]);
        Console.Error.WriteLine("This is a test assembly; run it with dotnet test.");
        return 2;
    }
}
