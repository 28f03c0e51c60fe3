using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>A breakable part: replaces itself by its broken version.</summary>
public class ChildDestroy : Behaviour
{
    /// <summary>The broken version of this part.</summary>
    public ObjectTemplate? MyTemplate;

    public void ItsMe()
    {
        if (MyTemplate is not null)
        {
            Game.Instantiate(MyTemplate, Transform.Position, Transform.Rotation);
        }

        Game.Destroy(GameObject);
    }
}
