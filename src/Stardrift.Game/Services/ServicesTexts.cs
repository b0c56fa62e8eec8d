namespace Stardrift.Game.Services;

/// <summary>
/// The words of the score and award screens, in the system language: index 0 for every language, 1 for Russian; the
/// screens' own lines and those the services fill them with (the local profile's and the score server's). Board and
/// award names are looked up by their id; an id not listed keeps the catalogue's English name.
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
    (string Id, string Title, string Description)[] Names)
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

    /// <summary>The made-up rival pilots' names as the boards show them (the catalogue's name, the shown one).</summary>
    public (string Name, string Shown)[] Pilots { get; init; } = [];

    /// <summary>A made-up rival pilot's name as the boards show it; a name not listed is shown as it is.</summary>
    public string Pilot(string name)
    {
        foreach (var p in Pilots)
            if (p.Name == name) return p.Shown;
        return name;
    }

    /// <summary>The subtitle while the services have not answered yet.</summary>
    public string Waiting { get; init; } = "asking…";

    /// <summary>The subtitle when the sign-in the screen needed failed.</summary>
    public string NotSignedIn { get; init; } = "Not signed in: nothing to show";

    /// <summary>The score server's lines.</summary>
    public string AskingServer { get; init; } = "Asking the score server…";
    public string VerifiedOnly { get; init; } = "verified runs only";
    public string RankOf { get; init; } = "rank #{0} of {1}";
    public string NoVerifiedRun { get; init; } = "no verified run here yet";
    public string Unavailable { get; init; } = "Board not available: {0}";
    public string You { get; init; } = "You: {0}";
    public string Verifying { get; init; } = "verifying";
    public string NotSent { get; init; } = "not sent yet";
    public string Refused { get; init; } = "refused";

    /// <summary>The mark of a score played below full game speed; {0}: the speed in per cent.</summary>
    public string SpeedMark { get; init; } = "at {0} % speed";

    public static readonly ServicesTexts[] Variants =
    [
        new("CLOSE", "LEADERBOARDS", "ACHIEVEMENTS", "UNLOCKED", "locked", "no score yet", "pick a board", "no score here yet",
            "Signed in as {0}", "{0} of {1} unlocked", []),
        new("ЗАКРЫТЬ", "РЕКОРДЫ", "НАГРАДЫ", "ПОЛУЧЕНА", "не получена", "пока нет счёта", "выбери таблицу", "здесь пока нет счёта",
            "Пилот: {0}", "получено {0} из {1}",
            [
                (Leaderboard.leaderboard_easy_high_score, "Рекорды: лёгкая", ""),
                (Leaderboard.leaderboard_medium_high_score, "Рекорды: обычная", ""),
                (Leaderboard.leaderboard_hard_high_score, "Рекорды: высокая", ""),
                (Leaderboard.achievement_first_level_easy, "Первый сектор (лёгкая)", "Пройди первый сектор"),
                (Leaderboard.achievement_first_level_medium, "Первый сектор (обычная)", "Пройди первый сектор"),
                (Leaderboard.achievement_first_level_hard, "Первый сектор (высокая)", "Пройди первый сектор"),
                (Leaderboard.achievement_100_small_asteroids_easy, "Чистильщик гравия (лёгкая)", "Сбей 100 мелких астероидов за полёт"),
                (Leaderboard.achievement_100_small_asteroids_medium, "Чистильщик гравия (обычная)", "Сбей 100 мелких астероидов за полёт"),
                (Leaderboard.achievement_100_small_asteroids_hard, "Чистильщик гравия (высокая)", "Сбей 100 мелких астероидов за полёт"),
                (Leaderboard.achievement_500_small_asteroids_easy, "Каменная буря (лёгкая)", "Сбей 500 мелких астероидов за полёт"),
                (Leaderboard.achievement_500_small_asteroids_medium, "Каменная буря (обычная)", "Сбей 500 мелких астероидов за полёт"),
                (Leaderboard.achievement_500_small_asteroids_hard, "Каменная буря (высокая)", "Сбей 500 мелких астероидов за полёт"),
            ])
        {
            Waiting = "жду ответа…",
            NotSignedIn = "Вход не выполнен: показать нечего",
            AskingServer = "Запрос к серверу рекордов…",
            VerifiedOnly = "только проверенные полёты",
            RankOf = "место {0} из {1}",
            NoVerifiedRun = "здесь пока нет проверенных полётов",
            Unavailable = "Таблица недоступна: {0}",
            You = "Вы: {0}",
            Verifying = "на проверке",
            NotSent = "не отправлен",
            Refused = "отклонён",
            SpeedMark = "на скорости {0} %",
            Pilots =
            [
                ("Kestrel Ong", "Кира Стрижова"), ("Mira Sollen", "Мира Солнцева"), ("Teo Halvard", "Тимур Холмов"),
                ("Ilse Brandt", "Инна Бродская"), ("Oren Vale", "Олег Валов"), ("Pia Lindqvist", "Полина Липина"),
                ("Cass Moreno", "Ксения Морозова"), ("Dax Okafor", "Данила Окунев"), ("Rafe Dunmore", "Роман Дымов"),
            ],
        },
    ];
}
