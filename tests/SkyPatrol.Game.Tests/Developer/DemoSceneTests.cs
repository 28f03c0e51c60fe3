/*
 * Runs the demo scene headlessly and checks its content, its button and its exit key. The
 * constructor registers the game's content, loads the scene and steps one frame, so each test
 * starts from a scene that has already updated once. Input is fed by setting the mouse or key
 * state and then stepping, because the scene reacts only when a frame runs.
 */
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Developer;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Tests.Developer;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("Statics")]
public sealed class DemoSceneTests : IDisposable
{
    private readonly TestGame host = new();

    public DemoSceneTests()
    {
        GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(DemoScene.Name);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so the text read is the current one. A missing object or
    /// component ends the test with a null reference.
    /// </summary>
    private Text Label => host.Game.Find(DemoScene.LabelName)!.GetComponent<Text>()!;

    private Button Button => host.Game.Find(DemoScene.ButtonName)!.GetComponent<Button>()!;

    [Fact]
    public void TheDemoSceneShowsItsLabelAndButton()
    {
        Assert.True(host.Game.Scenes.Exists(GameContent.FirstScene));
        Assert.Equal(DemoScene.Name, host.Game.Scenes.Active.Name);
        Assert.Equal(DemoScene.IdleText, Label.Value);
        Assert.True(Button.CanClick);
        Assert.NotNull(host.Game.Scenes.Active.Render.Sky);
    }

    /// <summary>
    /// Left and right are judged in the camera's own frame, where +x is right and +z is ahead, so
    /// the test holds wherever the camera stands. Between one and three static renderers may be
    /// drawn, which fails if the scenery is left as many separate meshes, and each drawn mesh must
    /// keep within the vertex limit.
    /// </summary>
    [Fact]
    public void TheWorldHasACameraASunLitBoxesEitherSideAndItsSceneryMergedIntoFewMeshes()
    {
        var game = host.Game;
        var camera = Camera.FindMain(game);
        Assert.Equal(DemoScene.CameraName, camera?.Name);
        Assert.NotNull(Light.FindSun(game));

        // Seen from the camera, the red box stands on the right (+x) and the blue one on the left.
        var right = camera!.Transform.InverseTransformPoint(game.Find(DemoScene.RightBoxName)!.Transform.Position);
        var left = camera.Transform.InverseTransformPoint(game.Find(DemoScene.LeftBoxName)!.Transform.Position);
        Assert.True(right.X > 0 && right.Z > 0, $"red box at {right} in the camera's frame");
        Assert.True(left.X < 0 && left.Z > 0, $"blue box at {left} in the camera's frame");

        var drawn = game.FindObjectsOfType<MeshRenderer>().Where(r => r.ShouldDraw).ToList();
        Assert.InRange(drawn.Count(r => r.IsStatic), 1, 3);
        Assert.All(drawn, r => Assert.True(r.Mesh!.VertexCount <= Mesh.MaxVertices));
    }

    [Fact]
    public void PressingAndReleasingTheMouseOnTheButtonChangesTheLabel()
    {
        // The pointer goes to the middle of the button's laid-out window rectangle, which relies
        // on the frame stepped in the constructor.
        var center = Button.GetComponent<Widget>()!.WindowRect.Center;
        var input = host.Game.Input;
        input.MousePosition = center;

        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        // The press alone must leave the label as it was; the click counts on release.
        Assert.Equal(DemoScene.IdleText, Label.Value);

        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.Equal(DemoScene.ClickedText(1), Label.Value);

        // A second full press and release must raise the count to 2, so the button has to be ready
        // again after the first click.
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.Equal(DemoScene.ClickedText(2), Label.Value);
        Assert.Contains(host.Game.Audio.Voices, v => v.Clip.Name == "DemoClick");
    }

    [Fact]
    public void APressThatLeavesTheButtonBeforeReleaseIsNoClick()
    {
        var rect = Button.GetComponent<Widget>()!.WindowRect;
        var input = host.Game.Input;
        input.MousePosition = rect.Center;
        input.SetMouseButton(MouseButton.Left, true);
        host.Step();

        // The button's edge is half a height from its centre, so three heights puts the pointer
        // well outside before the release.
        input.MousePosition = rect.Center + new System.Numerics.Vector2(0f, -rect.Height * 3f);
        host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        host.Step();

        Assert.Equal(DemoScene.IdleText, Label.Value);
    }

    [Fact]
    public void EscapeQuitsTheDemo()
    {
        Assert.False(host.Game.QuitRequested);

        host.Game.Input.SetKey(Key.Escape, true);
        host.Step();

        Assert.True(host.Game.QuitRequested);
    }
}
