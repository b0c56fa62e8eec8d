using Stardrift.Game.Services;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The options' score-server row: the address typed into a text box, checked when committed (an http or https
/// address, or nothing for the local profile) and kept in the store for the program's next start; an address that
/// cannot be used is not kept, the box goes back to the kept one and the line below says why.
/// </summary>
public static class ScoreServerOption
{
    /// <summary>Adds the row to an options card; returns its text box.</summary>
    public static TextField Build(World world, PanelKit k)
    {
        var t = PanelTexts.For(world);
        var store = world.Storage;
        Label? note = null;
        TextField? field = null;
        field = k.TextField(t.ScoreServer, store.GetString(ScoreServerAddress.StoreKey), ScoreServerAddress.MaxLength, t.ScoreServerNone,
            text => Commit(world, field!, note!, text));
        field.Allows = ScoreServerAddress.IsAddressCharacter;
        note = k.Note(t.ScoreServerNotes[0], 22f);
        return field;
    }

    private static void Commit(World world, TextField field, Label note, string text)
    {
        var notes = PanelTexts.For(world).ScoreServerNotes;
        var store = world.Storage;
        string kept = store.GetString(ScoreServerAddress.StoreKey);
        if (!ScoreServerAddress.TryParse(text, out _, out var problem))
        {
            field.Text = kept;
            note.Text = notes[problem == ScoreServerAddress.Problem.NotPlain ? 4 : 3];
            return;
        }
        if (text == kept) return;
        if (text.Length == 0) store.DeleteKey(ScoreServerAddress.StoreKey);
        else store.SetString(ScoreServerAddress.StoreKey, text);
        store.Save();
        world.Log.Write(text.Length == 0 ? "Options: the local profile from the next start" : "Options: the score server from the next start");
        note.Text = notes[text.Length == 0 ? 2 : 1];
    }
}
