namespace Fletch.Engine.Tests.Physics;

// The test assembly's own entry point, so a test can run a scene in a separate process:
// `dotnet Fletch.Engine.Tests.dll physics-determinism SEED FRAMES` prints the final poses.
public static class TestAssemblyEntry
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == DeterminismScene.Command)
        {
            Console.Out.Write(DeterminismScene.Run(int.Parse(args[1]), int.Parse(args[2])));
            return 0;
        }
        Console.Error.WriteLine($"usage: {DeterminismScene.Command} SEED FRAMES (tests run through dotnet test)");
        return 2;
    }
}
