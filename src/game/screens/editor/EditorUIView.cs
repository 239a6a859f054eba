/*
 * Joins the editor's widgets to its controller in both directions. Subscribe turns each button's
 * click into a call on IListener, with the step, field or kind that the button stands for, and the
 * Show methods write the values they are given into the widgets. No editing state is kept here, so
 * the controller calls them again whenever something may have changed.
 */
using Brightmoor.Game.Content;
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
        /// <summary>
        /// The kind is an index into EditorScreen.Palette.
        /// </summary>
        void OnPaletteClicked(int kind);
        /// <summary>
        /// Field 0 is A and field 1 is B; the step is -1 or 1.
        /// </summary>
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

    readonly ViewClicks _clicks = new();

    /// <summary>
    /// Null when the base model is of another type; the methods below count on it being there.
    /// </summary>
    public EditorUIModel? UIModel => _baseAssetModel as EditorUIModel;

    public static EditorUIView Create(Canvas canvas, Template assets, Action<EditorUIView>? onCreate) => CreateView(canvas, assets, onCreate);

    public void Subscribe(IListener l)
    {
        var m = UIModel!;
        _clicks.On(m.NameButton, l.OnNameClicked);
        _clicks.On(m.LookLeft, () => l.OnLookStep(-1));
        _clicks.On(m.LookRight, () => l.OnLookStep(1));
        _clicks.On(m.TargetDown, () => l.OnTargetStep(-1));
        _clicks.On(m.TargetUp, () => l.OnTargetStep(1));
        for (int i = 0; i < m.PaletteButtons.Count; i++)
        {
            // The lambda needs a copy of its own: the loop's variable is shared, and every button
            // would report the final count.
            int kind = i;
            _clicks.On(m.PaletteButtons[i], () => l.OnPaletteClicked(kind));
        }
        _clicks.On(m.FieldADown, () => l.OnFieldStep(0, -1));
        _clicks.On(m.FieldAUp, () => l.OnFieldStep(0, 1));
        _clicks.On(m.FieldBDown, () => l.OnFieldStep(1, -1));
        _clicks.On(m.FieldBUp, () => l.OnFieldStep(1, 1));
        _clicks.On(m.DeleteButton, l.OnDeleteClicked);
        _clicks.On(m.UndoButton, l.OnUndoClicked);
        _clicks.On(m.RedoButton, l.OnRedoClicked);
        _clicks.On(m.RoadAddButton, l.OnRoadAddClicked);
        _clicks.On(m.RoadRemoveButton, l.OnRoadRemoveClicked);
        _clicks.On(m.ViewButton, l.OnViewClicked);
        _clicks.On(m.CheckButton, l.OnCheckClicked);
        _clicks.On(m.TestButton, l.OnTestClicked);
        _clicks.On(m.SaveButton, l.OnSaveClicked);
        _clicks.On(m.HelpButton, l.OnHelpClicked);
        _clicks.On(m.BackButton, l.OnBackClicked);
    }

    protected override void OnDestroyed()
    {
        // Lets go of the click handlers that Subscribe gathered.
        _clicks.Clear();
    }

    public void ShowBar(string name, bool editingName, string look, int target)
    {
        var m = UIModel!;
        // The underscore stands for a caret and is only shown, not part of the name.
        m.NameText.Text = editingName ? name + "_" : name;
        m.NameText.Color = editingName ? EditorScreen.Highlight : Rgba.White;
        m.LookText.Text = look.ToUpperInvariant();
        m.TargetText.Text = "$" + target.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowPalette(int placing)
    {
        // Faces and EditorScreen.Palette share their order. A placing of -1 matches no face, so
        // none is highlighted.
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
        // An item with a single field, such as an activator, keeps the panel but loses the second
        // pair of buttons, which would step nothing.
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
