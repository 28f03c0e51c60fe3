using System.Numerics;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class DrawPlanTests : IDisposable
{
    private static readonly Bounds UnitBox = new(new Vector3(-0.5f), new Vector3(0.5f));

    private readonly GameInstance game = new();
    private readonly Material glass = new("Glass") { Color = new Color32(200, 220, 255, 120) };
    private readonly DrawPlan plan = new();

    public DrawPlanTests()
    {
        // The camera stands at the origin looking along +z (the game's ahead), 1000 m of view, no fog.
        plan.Begin(Frustum(), Vector3.Zero);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void OpaquePartsComeNearToFarAndSeeThroughOnesFarToNearWithThoseOutOfViewLeftOut()
    {
        // Added in no particular order; two lie outside the view (behind the camera, far off to the right).
        var mid = Add("Opaque 30", new Vector3(0f, 0f, 30f));
        var near = Add("Opaque 10", new Vector3(1f, 0f, 10f));
        var glassNear = Add("Glass 20", new Vector3(0f, 1f, 20f), glass);
        Add("Behind", new Vector3(0f, 0f, -20f));
        var far = Add("Opaque 50", new Vector3(-2f, 0f, 50f));
        var glassFar = Add("Glass 60", new Vector3(0f, 0f, 60f), glass);
        Add("Off to the side", new Vector3(300f, 0f, 20f), glass);
        var glassMid = Add("Glass 40", new Vector3(0f, -1f, 40f), glass);

        plan.Sort();

        Assert.Equal([near, mid, far], plan.Opaque.Select(i => i.Renderer));
        Assert.Equal([glassFar, glassMid, glassNear], plan.SeeThrough.Select(i => i.Renderer));
        Assert.Equal(2, plan.Culled);
    }

    [Fact]
    public void EachPartOfAMeshIsCulledOnItsOwnWhereItsRendererStandsNow()
    {
        // One mesh in three parts along x; its chunk has jumped 100 m ahead, so the part at x = 0 lies in view
        // and those 200 m to either side do not.
        Bounds[] parts = [Box(new Vector3(-200f, 0f, 0f)), Box(Vector3.Zero), Box(new Vector3(200f, 0f, 0f))];
        var chunk = Renderer("Chunk scenery", null);
        chunk.Transform.Position = new Vector3(0f, 0f, 100f);

        plan.Add(chunk, parts);

        var drawn = Assert.Single(plan.Opaque);
        Assert.Equal(1, drawn.Part);
        Assert.Equal(2, plan.Culled);
    }

    [Fact]
    public void OnlyOpaquePartsWhollyBeyondTheEndOfTheFogAreMarkedAsFogColourAlone()
    {
        plan.Begin(Frustum(), Vector3.Zero, fogEnd: 380f);

        // A block from 370 m to 410 m ahead still shows its near end through the fog; one from 381 m does not;
        // see-through glass that far still blends, so it is never drawn as plain fog.
        var reaching = Renderer("Reaching into the fog", null);
        plan.Add(reaching, [new Bounds(new Vector3(-5f, 0f, 370f), new Vector3(5f, 10f, 410f))]);
        var beyond = Renderer("Beyond the fog", null);
        plan.Add(beyond, [new Bounds(new Vector3(-5f, 0f, 381f), new Vector3(5f, 10f, 420f))]);
        var glassBeyond = Renderer("Glass beyond the fog", glass);
        plan.Add(glassBeyond, [new Bounds(new Vector3(-5f, 0f, 390f), new Vector3(5f, 10f, 420f))]);
        plan.Sort();

        Assert.Equal([(reaching, false), (beyond, true)], plan.Opaque.Select(i => (i.Renderer, i.InFullFog)));
        Assert.False(Assert.Single(plan.SeeThrough).InFullFog);
    }

    // Columns: the box (the game's space, min and max corners), whether it may be thinned by a faded tree
    // standing at (0, 0, 20) with a radius of 1.5 m and a height of 6 m.
    public static TheoryData<string, Vector3, Vector3, bool> BoxesNearAFadedTree => new()
    {
        { "the tree itself", new(-1f, 0f, 19f), new(1f, 6f, 21f), true },
        { "a wall whose face is 1 m beside its trunk", new(1f, 0f, 10f), new(3f, 8f, 30f), true },
        { "a wall 2 m beside it", new(2f, 0f, 10f), new(4f, 8f, 30f), false },
        { "a sign above its top", new(-1f, 7f, 19f), new(1f, 9f, 21f), false },
        { "a kerb whose corner is 1.2 m across and 1.2 m along (1.7 m away)", new(1.2f, 0f, 21.2f), new(3f, 0.2f, 23f), false },
        { "the road it stands on", new(-6f, -0.1f, 0f), new(6f, 0f, 60f), true },
    };

    [Theory]
    [MemberData(nameof(BoxesNearAFadedTree))]
    public void OnlyPartsWhoseBoxMeetsAFadedVolumeAreMarkedForThinning(string what, Vector3 min, Vector3 max, bool thinned)
    {
        var r = Renderer(what, null);
        var glassTwin = Renderer(what + " (glass)", glass);
        Bounds[] box = [new Bounds(min, max)];

        plan.Add(r, box); // no faded volume yet: never thinned
        Assert.False(Assert.Single(plan.Opaque).Thinned);

        plan.Begin(Frustum(), Vector3.Zero);
        plan.SetFades([new Vector4(MirrorSpace.Point(new Vector3(0f, 0f, 20f)), 1.5f)], [new Vector2(6f, 0.8f)]);
        plan.Add(r, box);
        plan.Add(glassTwin, box);
        Assert.Equal(thinned, Assert.Single(plan.Opaque).Thinned);
        Assert.Equal(thinned, Assert.Single(plan.SeeThrough).Thinned);
    }

    private static Frustum Frustum() =>
        new(MirrorSpace.View(Vector3.Zero, Quaternion.Identity) * MirrorSpace.Perspective(60f, 16f / 9f, 0.1f, 1000f));

    private MeshRenderer Add(string name, Vector3 position, Material? material = null)
    {
        var r = Renderer(name, material);
        r.Transform.Position = position;
        plan.Add(r, [UnitBox]);
        return r;
    }

    private MeshRenderer Renderer(string name, Material? material)
    {
        var o = game.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One, Color32.White);
        r.Material = material;
        return r;
    }

    private static Bounds Box(Vector3 center) => new(center - new Vector3(10f), center + new Vector3(10f));
}
