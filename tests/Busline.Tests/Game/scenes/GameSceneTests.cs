using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Busline.Game;
using Busline.Platform;
using Busline.Platform.Testing;

namespace Busline.Tests.Game.Scenes;

[Collection("World")]
public sealed class GameSceneTests
{
    private static (HeadlessWorld Hw, game Ctl) Start(int mode, int level, int skybox = 1, bool autopilot = false)
    {
        GameStatics.ResetAll();
        var hw = new HeadlessWorld(1f / 50f);
        var ctl = GameLauncher.Play(hw.World, mode, level, skybox, autopilot);
        Assert.NotNull(ctl);
        hw.Frames(2);
        return (hw, ctl!);
    }

    [Fact]
    public void Smoke()
    {
        var sw = Stopwatch.StartNew();
        var (hw, ctl) = Start(1, 1);
        var first = sw.ElapsedMilliseconds;
        foreach (var e in hw.LogSink.Entries) Console.WriteLine(e);
        Console.WriteLine($"objects {hw.World.Objects.Count} first build {first} ms meshes {SceneAssets.GeneratedMeshes}");
        sw.Restart();
        GameLauncher.Play(hw.World, 1, 2, 2, false);
        Console.WriteLine($"second build {sw.ElapsedMilliseconds} ms meshes {SceneAssets.GeneratedMeshes}");
    }
}
