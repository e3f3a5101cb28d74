using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>The level panels' unlock walk, shared by the story and the parking panel.</summary>
internal static class LevelUnlocks
{
    /// <summary>
    /// Opens the levels 2 to <paramref name="progress"/>: element i of both lists is level i + 2. The walk stops
    /// at the end of the shorter list. Levels are only ever opened, never locked again.
    /// </summary>
    public static void Open(IReadOnlyList<SceneObject> buttons, IReadOnlyList<SceneObject> locks, int progress)
    {
        for (var i = 0; i + 2 <= progress && i < buttons.Count && i < locks.Count; i++)
        {
            var button = buttons[i].GetComponent<UiButton>();
            if (button != null) button.Interactable = true;
            locks[i].SetActive(false);
        }
    }
}
