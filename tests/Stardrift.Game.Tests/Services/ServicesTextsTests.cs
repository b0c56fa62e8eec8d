/*
 * Walks the boards, rival pilots and achievements of the game's catalogue and gathers what the
 * Russian texts leave unchanged into one list, so a failing run names all the gaps together.
 */
using Stardrift.Game.Services;

namespace Stardrift.Game.Tests.Services;

/// <summary>Every board, award and rival pilot of the game's catalogue has its Russian name, so none shows up in English.</summary>
public class ServicesTextsTests
{
    [Fact]
    public void Every_board_and_award_of_the_catalogue_has_a_russian_name()
    {
        var ru = ServicesTexts.For("Russian");
        var missing = new List<string>();
        foreach (var b in GameServicesCatalogue.Stardrift.Boards)
            if (ru.Name(b.Id, b.Title, "").Title == b.Title) missing.Add(b.Id);
        // A rival's name is judged by its script, not by whether it differs from the input: one
        // letter from U+0400 to U+04FF is enough.
        foreach (var b in GameServicesCatalogue.Stardrift.Boards)
            foreach (var r in b.Rivals)
                if (!HasCyrillic(ru.Pilot(r.Name))) missing.Add(b.Id + ": " + r.Name);
        foreach (var a in GameServicesCatalogue.Stardrift.Achievements)
        {
            var (title, description) = ru.Name(a.Id, a.Title, a.Description);
            if (title == a.Title || description == a.Description) missing.Add(a.Id);
        }
        Assert.Empty(missing);
    }

    private static bool HasCyrillic(string text)
    {
        foreach (char c in text)
            if (c is >= '\u0400' and <= '\u04FF') return true;
        return false;
    }
}
