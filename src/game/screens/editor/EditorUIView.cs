using Brightmoor.Platform;
using Brightmoor.Platform.Rendering;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The editor's view: it wires the widgets to its listener and shows what the controller tells it.</summary>
public sealed class EditorUIView : MVCUIView
{
    /// <summary>What the editor's controller offers the view.</summary>
    public interface IListener
    {
        void OnNameClicked();
        void OnLookStep(int step);
        void OnTargetStep(int step);
        void OnPaletteClicked(int kind);
        void OnFieldStep(int field, int step);
        void OnDeleteClicked();
        void OnUndoClicked();
        void OnRedoClicked();
        void OnRoadAddClicked();
        void OnRoadRemoveClicked();
        void OnViewClicked();
        void OnCheckClicked();
        void OnTestClicked();
        void OnSaveClicked();
        void OnHelpClicked();
        void OnBackClicked();
    }

    readonly List<(Button button, Action handler)> _handlers = new();

    public EditorUIModel? UIModel => _baseAssetModel as EditorUIModel;

    public static EditorUIView Create(Canvas canvas, Template assets, Action<EditorUIView>? onCreate) => CreateView(canvas, assets, onCreate);

    public void Subscribe(IListener l)
    {
        var m = UIModel!;
        On(m.NameButton, l.OnNameClicked);
        On(m.LookLeft, () => l.OnLookStep(-1));
        On(m.LookRight, () => l.OnLookStep(1));
        On(m.TargetDown, () => l.OnTargetStep(-1));
        On(m.TargetUp, () => l.OnTargetStep(1));
        for (int i = 0; i < m.PaletteButtons.Count; i++)
        {
            int kind = i;
            On(m.PaletteButtons[i], () => l.OnPaletteClicked(kind));
        }
        On(m.FieldADown, () => l.OnFieldStep(0, -1));
        On(m.FieldAUp, () => l.OnFieldStep(0, 1));
        On(m.FieldBDown, () => l.OnFieldStep(1, -1));
        On(m.FieldBUp, () => l.OnFieldStep(1, 1));
        On(m.DeleteButton, l.OnDeleteClicked);
        On(m.UndoButton, l.OnUndoClicked);
        On(m.RedoButton, l.OnRedoClicked);
        On(m.RoadAddButton, l.OnRoadAddClicked);
        On(m.RoadRemoveButton, l.OnRoadRemoveClicked);
        On(m.ViewButton, l.OnViewClicked);
        On(m.CheckButton, l.OnCheckClicked);
        On(m.TestButton, l.OnTestClicked);
        On(m.SaveButton, l.OnSaveClicked);
        On(m.HelpButton, l.OnHelpClicked);
        On(m.BackButton, l.OnBackClicked);
    }

    void On(Button button, Action handler)
    {
        button.OnClick += handler;
        _handlers.Add((button, handler));
    }

    protected override void OnDestroyed()
    {
        foreach (var (button, handler) in _handlers) button.OnClick -= handler;
        _handlers.Clear();
    }

    public void ShowBar(string name, bool editingName, string look, int target)
    {
        var m = UIModel!;
        m.NameText.Text = editingName ? name + "_" : name;
        m.NameText.Color = editingName ? EditorScreen.Highlight : Rgba.White;
        m.LookText.Text = look.ToUpperInvariant();
        m.TargetText.Text = "$" + target.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowPalette(int placing)
    {
        var m = UIModel!;
        for (int i = 0; i < m.PaletteFaces.Count; i++)
            m.PaletteFaces[i].Color = i == placing ? EditorScreen.Highlight : EditorScreen.KindColor(EditorScreen.Palette[i]).Scale(0.8f);
    }

    /// <summary>The selected item's fields, or none (<paramref name="fieldA"/> null hides the panel).</summary>
    public void ShowItem(string? fieldA, string? fieldB)
    {
        var m = UIModel!;
        m.ItemPanel.SetActive(fieldA != null);
        m.FieldA.Text = fieldA ?? "";
        m.FieldB.Text = fieldB ?? "";
        m.FieldBDown.Object.SetActive(fieldB != null);
        m.FieldBUp.Object.SetActive(fieldB != null);
    }

    public void ShowInfo(string info, string status)
    {
        UIModel!.InfoText.Text = info;
        UIModel.StatusText.Text = status;
    }

    public void ShowHelp(bool shown) => UIModel!.HelpPanel.SetActive(shown);
}
