namespace Stardrift.Game.Services;

/// <summary>
/// The words of the score and award screens the platform draws, in the system language: index 0 for every language,
/// 1 for Russian. Board and award names are looked up by their id; an id not listed keeps the platform's own name.
/// </summary>
public sealed record ServicesTexts(
    string Close,
    string Leaderboards,
    string Achievements,
    string Unlocked,
    string Locked,
    string NoScoreYet,
    string PickABoard,
    string NoScoreHere,
    string SignedInAs, // {0}: the pilot's name
    string UnlockedCount, // {0} of {1}
    (string Id, string Title, string Description)[] Names,
    (string Name, string Shown)[] Pilots)
{
    /// <summary>The texts of the system language: Russian on a Russian system, English everywhere else.</summary>
    public static ServicesTexts For(string systemLanguage) => Variants[systemLanguage == "Russian" ? 1 : 0];

    /// <summary>The shown title and description of a board or award, or the given ones when it is not listed.</summary>
    public (string Title, string Description) Name(string id, string title, string description)
    {
        foreach (var n in Names)
            if (n.Id == id) return (n.Title, n.Description);
        return (title, description);
    }

    /// <summary>A made-up rival pilot's name as the boards show it; a name not listed is shown as it is.</summary>
    public string Pilot(string name)
    {
        foreach (var p in Pilots)
            if (p.Name == name) return p.Shown;
        return name;
    }

    public static readonly ServicesTexts[] Variants =
    [
        new("CLOSE", "LEADERBOARDS", "ACHIEVEMENTS", "UNLOCKED", "locked", "no score yet", "pick a board", "no score here yet",
            "Signed in as {0}", "{0} of {1} unlocked", [], []),
        new("ЗАКРЫТЬ", "РЕКОРДЫ", "НАГРАДЫ", "ПОЛУЧЕНА", "не получена", "пока нет счёта", "выбери таблицу", "здесь пока нет счёта",
            "Пилот: {0}", "получено {0} из {1}",
            [
                (Leaderboard.leaderboard_easy_high_score, "Рекорды: лёгкая", ""),
                (Leaderboard.leaderboard_medium_high_score, "Рекорды: обычная", ""),
                (Leaderboard.leaderboard_hard_high_score, "Рекорды: высокая", ""),
                (Leaderboard.achievement_first_level_easy, "Первый сектор (лёгкая)", "Пройди первый сектор на лёгкой"),
                (Leaderboard.achievement_first_level_medium, "Первый сектор (обычная)", "Пройди первый сектор на обычной"),
                (Leaderboard.achievement_first_level_hard, "Первый сектор (высокая)", "Пройди первый сектор на высокой"),
                (Leaderboard.achievement_100_small_asteroids_easy, "Чистильщик гравия (лёгкая)", "Сбей 100 мелких астероидов за полёт на лёгкой"),
                (Leaderboard.achievement_100_small_asteroids_medium, "Чистильщик гравия (обычная)", "Сбей 100 мелких астероидов за полёт на обычной"),
                (Leaderboard.achievement_100_small_asteroids_hard, "Чистильщик гравия (высокая)", "Сбей 100 мелких астероидов за полёт на высокой"),
                (Leaderboard.achievement_500_small_asteroids_easy, "Каменная буря (лёгкая)", "Сбей 500 мелких астероидов за полёт на лёгкой"),
                (Leaderboard.achievement_500_small_asteroids_medium, "Каменная буря (обычная)", "Сбей 500 мелких астероидов за полёт на обычной"),
                (Leaderboard.achievement_500_small_asteroids_hard, "Каменная буря (высокая)", "Сбей 500 мелких астероидов за полёт на высокой"),
            ],
            [
                ("Kestrel Ong", "Кира Стрижова"), ("Mira Sollen", "Мира Солнцева"), ("Teo Halvard", "Тимур Холмов"),
                ("Ilse Brandt", "Инна Бродская"), ("Oren Vale", "Олег Валов"), ("Pia Lindqvist", "Полина Липина"),
                ("Cass Moreno", "Ксения Морозова"), ("Dax Okafor", "Данила Окунев"), ("Rafe Dunmore", "Роман Дымов"),
            ]),
    ];
}
