using System.Diagnostics;
using Axle.Game.Tests.Fixtures;

namespace Axle.Game.Tests.Layers;

/// <summary>
/// The gameplay layer compiles against the host alone: a game file that reaches for the physics engine or the
/// window library does not build. Each case builds the real game project with one extra file.
/// </summary>
public class LayerTests
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    [Fact]
    public void AGameFileThatUsesTheHost_Builds()
    {
        (int exit, string output) = BuildGameWith("""
            namespace Axle.Game.Probe;
            public static class UsesTheHost
            {
                public static Axle.Host.Vec3 Up() => Axle.Host.Vec3.Up;
            }
            """);
        Assert.True(exit == 0, output);
    }

    [Fact]
    public void AGameFileThatUsesThePhysicsEngineOrTheWindowLibrary_DoesNotBuild()
    {
        (int exit, string output) = BuildGameWith("""
            namespace Axle.Game.Probe;
            public static class ReachesDown
            {
                public static object Engine() => new Jitter2.World();
                public static int Width() => Raylib_cs.Raylib.GetScreenWidth();
            }
            """);
        Assert.NotEqual(0, exit);
        Assert.Contains("'Jitter2'", output, StringComparison.Ordinal);
        Assert.Contains("'Raylib_cs'", output, StringComparison.Ordinal);
    }

    private static (int Exit, string Output) BuildGameWith(string source)
    {
        string work = Directory.CreateTempSubdirectory("axle-layer-").FullName;
        try
        {
            string probe = Path.Combine(work, "Probe.cs");
            File.WriteAllText(probe, source);
            string project = Path.Combine(GameScenes.RepositoryRoot, "src", "Axle.Game", "Axle.Game.csproj");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (string arg in new[]
            {
                "build", project, "--no-restore", "--no-dependencies", "-c", Configuration, "-nologo", "-v:q",
                $"-p:LayerProbe={probe}", $"-p:OutDir={work}/bin/", $"-p:IntermediateOutputPath={work}/obj/",
            })
            {
                start.ArgumentList.Add(arg);
            }
            using Process build = Process.Start(start)!;
            Task<string> error = build.StandardError.ReadToEndAsync();
            string output = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            return (build.ExitCode, output + error.Result);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
