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
        /// <summary>A setting's row was pressed (<paramref name="step"/> 0) or one of its arrows (-1, +1).</summary>
        void OnSettingClicked(int index, int step);
        void OnKeysClicked();
        void OnBackClicked();
        void OnKeyRowClicked(int index);
        void OnResetKeysClicked();
    }

    readonly ViewClicks _clicks = new();

    public OptionsUIModel? UIModel => _baseAssetModel as OptionsUIModel;

    public static OptionsUIView Create(Canvas canvas, Template assets, Action<OptionsUIView>? onCreate) =>
        CreateView(canvas, assets, onCreate);

    public void Subscribe(IListener listener)
    {
        var model = UIModel!;
        for (int i = 0; i < model.SettingRows.Length; i++)
        {
            int index = i;
            var row = model.SettingRows[i];
            _clicks.On(row.Button, () => listener.OnSettingClicked(index, 0));
            if (row.Less != null) _clicks.On(row.Less, () => listener.OnSettingClicked(index, -1));
            if (row.More != null) _clicks.On(row.More, () => listener.OnSettingClicked(index, 1));
        }
        for (int i = 0; i < model.KeyRows.Length; i++)
        {
            int index = i;
            _clicks.On(model.KeyRows[i].Button, () => listener.OnKeyRowClicked(index));
        }
        _clicks.On(model.KeysButton, listener.OnKeysClicked);
        _clicks.On(model.BackButton, listener.OnBackClicked);
        _clicks.On(model.KeysBackButton, listener.OnBackClicked);
        _clicks.On(model.ResetKeysButton, listener.OnResetKeysClicked);
    }

    public void Unsubscribe(IListener listener)
    {
        _clicks.Clear();
    }

    /// <summary>The settings page (false: the keys page).</summary>
    public void ShowPage(bool settings)
    {
        UIModel!.SettingsPage.SetActive(settings);
        UIModel.KeysPage.SetActive(!settings);
    }

    /// <summary>Every value as the settings now hold it.</summary>
    public void ShowValues(PlayerSettings settings)
    {
        var model = UIModel!;
        var defs = OptionsList.Settings;
        for (int i = 0; i < defs.Length; i++)
        {
            model.SettingRows[i].Value.Text = defs[i].Show(settings);
            if (model.Meters[i] is { } meter) meter.FillAmount = defs[i].Meter!(settings);
        }
        var actions = OptionsList.Actions;
        for (int i = 0; i < actions.Length; i++) model.KeyRows[i].Value.Text = OptionsList.KeysOf(settings, actions[i].action);
    }

    /// <summary>The key row <paramref name="index"/> waits for a key: its value reads so.</summary>
    public void ShowAwaitingKey(int index) => UIModel!.KeyRows[index].Value.Text = "PRESS A KEY";

    public void SetKeysHint(string text) => UIModel!.KeysHint.Text = text;
}
