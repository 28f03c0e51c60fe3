using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Options;

/// <summary>The help overlay's lines, written from the bindings the controls read.</summary>
public static class HelpLines
{
    /// <summary>One line per action (its name, and its keys as "B / L-Shift"), then the end panels' replay and the menus' keys.</summary>
    public static List<(string Label, string Keys)> Keyboard(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var lines = new List<(string Label, string Keys)>();
        foreach (var (action, label) in GameControls.All)
        {
            lines.Add((label, KeyNames.Keys(bindings, action)));
        }

        lines.Add(("End panels: watch replay", KeyNames.Of(Content.LevelScene.WatchReplayKey)));
        lines.Add(("Menus: move, press, back", "arrows/Tab, Enter, Esc"));
        return lines;
    }

    /// <summary>The triggers and the stick, the pad buttons of each action that has one, then the menus'.</summary>
    public static List<(string Label, string Keys)> Pad(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var lines = new List<(string Label, string Keys)>
        {
            ("Accelerate", "right trigger"),
            ("Brake, reverse", "left trigger"),
            ("Steer, fly", "left stick"),
        };
        foreach (var (action, label) in GameControls.All)
        {
            var buttons = KeyNames.PadButtons(bindings, action);
            if (buttons.Length > 0)
            {
                lines.Add((label, buttons));
            }
        }

        lines.Add(("Menus: move", "d-pad, left stick"));
        lines.Add(("Menus: confirm, back", "A, B"));
        return lines;
    }
}
