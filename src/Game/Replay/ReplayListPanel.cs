using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Replay;

/// <summary>
/// The pause menu's list of the replays on disk, newest first, a page of eight at a time: picking one
/// reads it and plays it as the player's car (a file it cannot read shows its one-line reason).
/// </summary>
public sealed class ReplayListPanel : Component
{
    public const int PageSize = 8;

    private Transform? _list;
    private Text? _status;
    private Action? _onPlay;
    private int _page;
    private IReadOnlyList<string> _files = [];

    /// <summary>Builds the panel (hidden) under the menu's canvas; <paramref name="onPlay"/> closes the menu before a replay starts.</summary>
    public static ReplayListPanel Create(Transform canvas, Action onPlay, Action onBack)
    {
        var shade = UiBuilder.CreateImage(canvas, new Color(0, 0, 0, 0.55f), name: "Replays");
        shade.Rect.Stretch(0, 0, 0, 0);
        var panel = UiBuilder.CreatePanel(shade.Transform, name: "Panel");
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 660));
        var title = UiBuilder.CreateText(panel.Transform, "Replays", 30, TextAnchor.MiddleCenter, Color.White, "Title");
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(480, 44));
        var list = UiBuilder.CreateRect("List", panel.Transform);
        list.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(480, 520));
        var status = UiBuilder.CreateText(panel.Transform, "", 16, TextAnchor.MiddleCenter, new Color(1f, 0.8f, 0.6f, 1f), "Status");
        status.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(480, 30));

        var c = shade.SceneObject.AddComponent<ReplayListPanel>();
        c._list = list.Transform;
        c._status = status;
        c._onPlay = onPlay;
        var more = UiBuilder.CreateButton(panel.Transform, "More", name: "More");
        more.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-120, 44), new Vector2(200, 48));
        more.OnClick.AddListener(_ => c.NextPage());
        var back = UiBuilder.CreateButton(panel.Transform, "Back", name: "Back");
        back.Rect.Place(new Vector2(0.5f, 0f), new Vector2(120, 44), new Vector2(200, 48));
        back.OnClick.AddListener(_ => onBack());
        shade.SceneObject.SetActive(false);
        return c;
    }

    /// <summary>Reads the folder again and shows the first page.</summary>
    public void Open()
    {
        _files = ReplayLibrary.List();
        _page = 0;
        SceneObject.SetActive(true);
        Show(_files.Count == 0 ? (ReplayLibrary.Folder is null ? "Replays are kept in memory only." : "No replays yet: press R to record.") : "");
    }

    public IReadOnlyList<string> Files => _files;

    private void NextPage()
    {
        if (_files.Count == 0) return;
        _page = (_page + 1) * PageSize < _files.Count ? _page + 1 : 0;
        Show("");
    }

    private void Show(string status)
    {
        if (_list == null) return;
        for (int i = _list.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(_list.GetChild(i).SceneObject);
        for (int i = 0; i < PageSize && _page * PageSize + i < _files.Count; i++)
        {
            string file = _files[_page * PageSize + i];
            var b = UiBuilder.CreateButton(_list, Path.GetFileNameWithoutExtension(file), name: "Replay " + i);
            b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -30 - i * 62), new Vector2(470, 54));
            b.OnClick.AddListener(_ => Pick(file));
        }
        if (_status != null) _status.Value = status;
    }

    /// <summary>Plays one listed file; a file that cannot be read stays listed with its reason shown.</summary>
    public void Pick(string file)
    {
        var data = ReplayLibrary.Load(file, out string? error);
        if (data is null)
        {
            string line = $"{Path.GetFileName(file)}: {error}";
            Log.Warning("Replay refused: " + line);
            if (_status != null) _status.Value = line;
            return;
        }
        SceneObject.SetActive(false);
        _onPlay?.Invoke();
        ReplayPlayback.Start(data);
    }
}
