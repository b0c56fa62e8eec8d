using Stardrift.Host.Input;

namespace Stardrift.Game.Controls;

/// <summary>
/// The controls page's words and the names of keys and pad buttons, in the system language: index 0 for every
/// language, 1 for Russian. Keys whose caps carry Latin letters (Enter, Esc, Tab, letters, pad buttons) keep them.
/// </summary>
public sealed record ControlTexts(
    string[] ActionCaptions, // one per action of PlayerBindings.Listed, in its order
    string Waiting,
    string AlwaysNote,
    string Listening, // {0}: the action's caption, lower case
    string Restored,
    string Kept,
    string Reserved, // {0}: the key
    string Bound, // {0}: the action's caption, {1}: the key
    string Swapped, // {0}: the key, {1}: the caption of the action it was on, lower case
    string Stick,
    (Key Key, string Name)[] KeyNames) // names that differ from the English ones
{
    /// <summary>The texts of the system language: Russian on a Russian system, English everywhere else.</summary>
    public static ControlTexts For(Host.World world) => Variants[world.Platform.SystemLanguage == "Russian" ? 1 : 0];

    /// <summary>What a key or button is called in these texts.</summary>
    public string Name(Key key)
    {
        foreach (var (k, name) in KeyNames)
            if (k == key) return name;
        return PlayerBindings.Name(key);
    }

    public static readonly ControlTexts[] Variants =
    [
        new(
            ActionCaptions: ["Steer up", "Steer down", "Steer left", "Steer right", "Switch weapon", "Pause / back", "Confirm",
                "Rock field: turn left", "Rock field: turn right", "Rock field: thrust", "Rock field: fire"],
            Waiting: "PRESS…",
            AlwaysNote: "Arrows, d-pad, Enter, Esc and Start\nalways work.",
            Listening: "New key or button for {0}\n(Esc keeps it).",
            Restored: "Default keys restored.",
            Kept: "Kept as it was.",
            Reserved: "{0} is kept for the menus;\nchoose another.",
            Bound: "{0}: {1}.",
            Swapped: "{0} was on {1}:\nthe two swapped.",
            Stick: "STICK / D-PAD",
            KeyNames: []),
        new(
            ActionCaptions: ["Полёт вверх", "Полёт вниз", "Полёт влево", "Полёт вправо", "Сменить оружие", "Пауза / назад", "Подтвердить",
                "Поле: поворот влево", "Поле: поворот вправо", "Поле: тяга", "Поле: огонь"],
            Waiting: "НАЖМИ…",
            AlwaysNote: "Стрелки, крестовина, Enter, Esc и Start\nработают всегда.",
            Listening: "Новая клавиша или кнопка:\n{0} (Esc — оставить).",
            Restored: "Клавиши по умолчанию восстановлены.",
            Kept: "Оставлено как было.",
            Reserved: "{0} занята под меню;\nвыбери другую.",
            Bound: "{0}: {1}.",
            Swapped: "{0} была на «{1}»:\nклавиши поменялись местами.",
            Stick: "СТИК / КРЕСТОВИНА",
            KeyNames:
            [
                (Key.Left, "ВЛЕВО"),
                (Key.Right, "ВПРАВО"),
                (Key.Up, "ВВЕРХ"),
                (Key.Down, "ВНИЗ"),
                (Key.Space, "ПРОБЕЛ"),
                (Key.LeftShift, "ЛЕВ. SHIFT"),
                (Key.RightShift, "ПРАВ. SHIFT"),
                (Key.LeftControl, "ЛЕВ. CTRL"),
                (Key.RightControl, "ПРАВ. CTRL"),
                (Key.PadUp, "КРЕСТ. ВВЕРХ"),
                (Key.PadDown, "КРЕСТ. ВНИЗ"),
                (Key.PadLeft, "КРЕСТ. ВЛЕВО"),
                (Key.PadRight, "КРЕСТ. ВПРАВО"),
            ]),
    ];
}
