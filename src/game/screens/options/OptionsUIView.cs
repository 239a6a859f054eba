using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.UI;
using Tallowick.UI;

namespace Brightmoor.UI;

/// <summary>The options screen: its two pages, the values of the settings and the keys, the hint of the keys page.</summary>
public sealed class OptionsUIView : MVCUIView
{
    /// <summary>What the options controller offers the view.</summary>
    public interface IListener
    {
        /// <summary>A setting's row was pressed (<paramref name="p_step"/> 0) or one of its arrows (-1, +1).</summary>
        void OnSettingClicked(int p_index, int p_step);
        void OnKeysClicked();
        void OnBackClicked();
        void OnKeyRowClicked(int p_index);
        void OnResetKeysClicked();
    }

    // The handlers given to the widgets, kept so that they can be taken off again.
    readonly List<(Button button, Action handler)> _handlers = new();

    public OptionsUIModel? UIModel => _baseAssetModel as OptionsUIModel;

    public static OptionsUIView Create(Canvas p_canvas, Template p_assets, Action<OptionsUIView>? p_onCreate) =>
        CreateView(p_canvas, p_assets, p_onCreate);

    public void Subscribe(IListener p_listener)
    {
        var model = UIModel!;
        for (int i = 0; i < model.SettingRows.Length; i++)
        {
            int index = i;
            var row = model.SettingRows[i];
            On(row.Button, () => p_listener.OnSettingClicked(index, 0));
            if (row.Less != null) On(row.Less, () => p_listener.OnSettingClicked(index, -1));
            if (row.More != null) On(row.More, () => p_listener.OnSettingClicked(index, 1));
        }
        for (int i = 0; i < model.KeyRows.Length; i++)
        {
            int index = i;
            On(model.KeyRows[i].Button, () => p_listener.OnKeyRowClicked(index));
        }
        On(model.KeysButton, p_listener.OnKeysClicked);
        On(model.BackButton, p_listener.OnBackClicked);
        On(model.KeysBackButton, p_listener.OnBackClicked);
        On(model.ResetKeysButton, p_listener.OnResetKeysClicked);
    }

    void On(Button button, Action handler)
    {
        button.OnClick += handler;
        _handlers.Add((button, handler));
    }

    public void Unsubscribe(IListener p_listener)
    {
        foreach (var (button, handler) in _handlers) button.OnClick -= handler;
        _handlers.Clear();
    }

    /// <summary>The settings page (false: the keys page).</summary>
    public void ShowPage(bool p_settings)
    {
        UIModel!.SettingsPage.SetActive(p_settings);
        UIModel.KeysPage.SetActive(!p_settings);
    }

    /// <summary>Every value as the settings now hold it.</summary>
    public void ShowValues(PlayerSettings p_settings)
    {
        var model = UIModel!;
        var defs = OptionsList.Settings;
        for (int i = 0; i < defs.Length; i++)
        {
            model.SettingRows[i].Value.Text = defs[i].Show(p_settings);
            if (model.Meters[i] is { } meter) meter.FillAmount = defs[i].Meter!(p_settings);
        }
        var actions = OptionsList.Actions;
        for (int i = 0; i < actions.Length; i++) model.KeyRows[i].Value.Text = OptionsList.KeysOf(p_settings, actions[i].action);
    }

    /// <summary>The key row <paramref name="p_index"/> waits for a key: its value reads so.</summary>
    public void ShowAwaitingKey(int p_index) => UIModel!.KeyRows[p_index].Value.Text = "PRESS A KEY";

    public void SetKeysHint(string p_text) => UIModel!.KeysHint.Text = p_text;
}
