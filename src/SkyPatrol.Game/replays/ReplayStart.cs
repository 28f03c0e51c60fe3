/*
 * Collects the saved numbers, saved texts and changed control bindings that a run depends on into
 * lists, and puts such lists back. Read and Write are a pair over SavedState; ReadBindings and
 * WriteBindings are a pair over InputBindings. Both readers leave out plain values (zero, empty
 * text, bindings equal to the defaults), so an entry missing from a list stands for such a value.
 */
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Game.Options;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Replays;

/// <summary>The saved values a level reads, and the settings of the input a run depends on.</summary>
internal static class ReplayStart
{
    /// <summary>Number keys the level and its shell objects read.</summary>
    public static IEnumerable<string> NumberKeys()
    {
        yield return SavedKeys.Money;
        yield return SavedKeys.UserCar;
        yield return SavedKeys.Mode;
        yield return SavedKeys.Sound;
        yield return SavedKeys.Zombie;
        yield return SavedKeys.FirstTimeInstall;
        yield return SavedKeys.FirstTime;
        yield return SavedKeys.Plane;
        yield return BGSound.SoundKey;
        for (var car = 0; car <= 2; car++)
        {
            yield return SavedKeys.Lock(car);
        }

        for (var mode = 1; mode <= 2; mode++)
        {
            foreach (var (figure, _, _) in LevelBests.Figures)
            {
                yield return LevelBests.Key(figure, mode);
            }
        }
    }

    public static IEnumerable<string> TextKeys()
    {
        yield return SavedKeys.SceneName;
        yield return SavedKeys.LastPlayed;
    }

    public static void Read(SavedState store, List<SavedEntry> into)
    {
        into.Clear();
        // Distinct keeps a key that is yielded twice from making two entries.
        foreach (var key in NumberKeys().Distinct(StringComparer.Ordinal))
        {
            var v = store.GetInt(key);
            if (v != 0)
            {
                into.Add(new SavedEntry(key, v));
            }
        }

        foreach (var key in TextKeys())
        {
            var v = store.GetString(key);
            if (v.Length > 0)
            {
                // The 0 only fills the number's place: a Text that is not null is what makes Write
                // treat the entry as text.
                into.Add(new SavedEntry(key, 0, v));
            }
        }
    }

    /// <summary>
    /// Only the listed keys are handed to SetAll, in one call, so a key that Read skipped gets no
    /// value from here.
    /// </summary>
    public static void Write(IReadOnlyList<SavedEntry> entries, SavedState store)
    {
        var values = new SavedValue[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            values[i] = e.Text is null ? SavedValue.Of(e.Key, e.Number) : SavedValue.Of(e.Key, e.Text);
        }

        store.SetAll(values);
    }

    /// <summary>The actions whose keys or buttons differ from the defaults.</summary>
    public static void ReadBindings(InputBindings bindings, List<BindingEntry> into)
    {
        into.Clear();
        var keys = GameControls.DefaultKeys();
        var pads = GameControls.DefaultPadButtons();
        // Sorting makes the list independent of the order in which the bindings give their
        // actions.
        foreach (var action in bindings.Actions.Order(StringComparer.Ordinal))
        {
            var k = bindings.KeysFor(action).ToArray();
            var p = bindings.ButtonsFor(action).ToArray();
            // An action with no default counts as having an empty one. Order matters, so A,B
            // against B,A is a difference. If either list differs both are stored, because
            // WriteBindings binds both.
            if (!k.SequenceEqual(keys.GetValueOrDefault(action) ?? []) || !p.SequenceEqual(pads.GetValueOrDefault(action) ?? []))
            {
                into.Add(new BindingEntry(action, k, p));
            }
        }
    }

    public static void WriteBindings(IReadOnlyList<BindingEntry> entries, InputBindings bindings)
    {
        // The reset comes first because the list holds only changed actions; without it an earlier
        // rebinding of an unlisted action would stay in force.
        bindings.ResetToDefaults();
        foreach (var e in entries)
        {
            bindings.Bind(e.Action, e.Keys);
            bindings.BindPad(e.Action, e.Buttons);
        }
    }
}
