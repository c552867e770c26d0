namespace Fletch.Game.Scenes;

/// <summary>The scenes the menu's Practice chooser lists, top to bottom: one line per scene.</summary>
public static class PracticeScenes
{
    public static readonly (string Caption, int BuildIndex)[] Entries =
    [
        ("Practice range", GameScenes.Demo),
        ("Target sandbox", GameScenes.Sandbox),
        ("Free range", GameScenes.Range),
        ("Scenery", GameScenes.Scenery),
    ];
}
