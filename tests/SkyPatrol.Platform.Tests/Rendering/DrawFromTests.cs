/*
 * Checks which camera and which light are picked for drawing, and that repeated lookups allocate
 * nothing. One test fills a game with unsuitable candidates first and suitable ones after, then
 * switches, unmarks and destroys them between lookups, so an answer remembered from before would
 * fail.
 */
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Tests.Rendering;

/// <summary>The camera and the sun the renderer draws with, looked up every frame.</summary>
public sealed class DrawFromTests
{
    [Fact]
    public void TheMainCameraAndTheSunAreTheLiveEnabledOnesOnActiveObjectsFoundWithoutAllocating()
    {
        using var host = new TestGame(frameTime: 0.01f);
        var game = host.Game;
        var hidden = game.CreateObject("Hidden");
        hidden.AddComponent(new Camera { IsMain = true });
        hidden.AddComponent<Light>();
        hidden.SetActive(false);
        var off = game.CreateObject("Switched off");
        off.AddComponent(new Camera { IsMain = true, Enabled = false });
        off.AddComponent(new Light { Enabled = false });
        // Created ahead of the marked camera, so finding the marked one shows that IsMain outranks
        // creation order.
        var plain = game.CreateObject("Plain").AddComponent(new Camera { IsMain = false });
        var sun = game.CreateObject("Sun").AddComponent<Light>();
        var main = game.CreateObject("Main").AddComponent(new Camera { IsMain = true });
        host.Step();

        Assert.Same(main, Camera.FindMain(game));
        Assert.Same(sun, Light.FindSun(game));
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ = Camera.FindMain(game);
                _ = Light.FindSun(game);
            }
        }));

        // Without one marked main, the first enabled camera; once it goes, the next.
        main.IsMain = false;
        Assert.Same(plain, Camera.FindMain(game));
        game.DestroyNow(plain.GameObject);
        Assert.Same(main, Camera.FindMain(game));
        sun.Enabled = false;
        // The two remaining lights are on an inactive object and disabled, so neither may stand in
        // and the result is null.
        Assert.Null(Light.FindSun(game));
    }
}
