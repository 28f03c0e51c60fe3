/*
 * Checks that StaticBatcher joins static renderers under a chunk into one per material, and that
 * the results still follow the chunk. The originals stop drawing while a renderer not marked
 * static is left alone. A second test covers the choice of main camera, including the fallback
 * when the marked one is inactive.
 */
using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Tests.Rendering;

public class StaticBatcherTests
{
    [Fact]
    public void StaticRenderersMergeRelativeToTheChunkAndMoveWithIt()
    {
        using var host = new TestGame();
        var game = host.Game;
        var chunk = game.CreateObject("Map_1");
        chunk.Transform.Position = new Vector3(100f, 0f, 0f);
        var box = MeshBuilder.Box(Vector3.One, Color32.White);
        var grey = new Material("Building") { Color = Color32.Grey };
        var lamp = new Material("Lamp") { Emissive = Color32.Yellow };
        var originals = new List<MeshRenderer>();
        foreach (var (x, material) in new[] { (0f, grey), (10f, grey), (20f, lamp) })
        {
            var obj = game.CreateObject("Part", chunk.Transform);
            obj.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.Material = material;
            r.IsStatic = true;
            originals.Add(r);
        }

        var moving = game.CreateObject("Car", chunk.Transform).AddComponent<MeshRenderer>();
        moving.Mesh = box;

        var merged = StaticBatcher.Combine(chunk);

        Assert.Equal(2, merged.Count);
        Assert.All(originals, r => Assert.False(r.ShouldDraw));
        Assert.True(moving.ShouldDraw);
        // The lamp's yellow emission keeps it in a batch of its own, so black emission singles out
        // the merged grey boxes.
        var buildings = merged.Single(r => r.Material!.Emissive == Color32.Black);
        Assert.Equal(48, buildings.Mesh!.VertexCount);
        // The source box is white, so grey here means the material's colour was written into the
        // vertices.
        Assert.All(buildings.Mesh.Colors, c => Assert.Equal(Color32.Grey, c));
        // Boxes at local x = 0 and 10 centre on 5, not 105: vertices are stored relative to the
        // chunk, which is why moving it to -50 gives a world centre of -45.
        Assert.Equal(new Vector3(5f, 0f, 0f), buildings.Mesh.Bounds.Center);
        Assert.Equal(new Vector3(105f, 0f, 0f), buildings.WorldBounds.Center);

        chunk.Transform.Position = new Vector3(-50f, 0f, 0f);
        Assert.Equal(new Vector3(-45f, 0f, 0f), buildings.WorldBounds.Center);
    }

    [Fact]
    public void MainCameraIsTheOneMarkedMainOnAnActiveObject()
    {
        using var host = new TestGame();
        var game = host.Game;
        var side = game.CreateObject("Side").AddComponent<Camera>();
        side.IsMain = false;
        var main = game.CreateObject("Main Camera").AddComponent<Camera>();
        Assert.Same(main, Camera.FindMain(game));

        main.GameObject.SetActive(false);
        // The side camera is not marked main, but it is the only one left on an active object, so
        // it is used.
        Assert.Same(side, Camera.FindMain(game));
    }
}
