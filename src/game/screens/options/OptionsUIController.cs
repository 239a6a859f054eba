using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
using Brightmoor.Platform.Logging;
using Brightmoor.UI;

/// <summary>
/// The options screen's controller: every change is made through the settings store at once (written
/// and applied), and shown. The keys page rebinds an action to the next key pressed (Esc keeps the
/// old one); a key taken from another action is said so. BACK (or Esc) goes from the keys to the
/// settings, and from the settings back to whoever opened the screen.
/// </summary>
public sealed class OptionsUIController : MenuUIController, OptionsUIView.IListener
{
    public const string RebindHint = "CHOOSE AN ACTION, THEN PRESS ITS NEW KEY";

    /// <summary>The options screen's template (its root carries an <see cref="OptionsUIModel"/>).</summary>
    public Template ModelTemplate = null!;
    public OptionsUIView? OptionsView;

    readonly List<MenuItem> _settingItems = new(), _keyItems = new();
    MenuFocus? _settingsFocus, _keysFocus;
    /// <summary>The key row waiting for a key, or -1.</summary>
    int _awaitingRow = -1;
    // While a key is awaited the keyboard is this screen's: the program's own keys wait too.
    int AwaitingRow
    {
        get => _awaitingRow;
        set
        {
            _awaitingRow = value;
            KeyboardClaim.Of(World).Set(this, value >= 0);
        }
    }
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    PlayerSettingsStore Store => World.Services.TryGet<PlayerSettingsStore>() ?? s_memory;
    static readonly PlayerSettingsStore s_memory = PlayerSettingsStore.InMemory();

    /// <summary>Whether the keys page shows.</summary>
    public bool OnKeysPage => Focus == _keysFocus && _keysFocus != null;
    /// <summary>The action whose key is awaited, if one is.</summary>
    public GameAction? Awaiting => AwaitingRow >= 0 ? OptionsList.Actions[AwaitingRow].action : null;

    public override void InstantiateUI() => OptionsUIView.Create(_canvas, ModelTemplate, OnViewCreated);

    void OnViewCreated(OptionsUIView view)
    {
        OptionsView = view;
        InitUI(view.UIModel!, view, Object);
        view.Subscribe(this);
        var model = view.UIModel!;
        _settingsFocus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
        for (int i = 0; i < model.SettingRows.Length; i++)
        {
            int index = i;
            _settingItems.Add(_settingsFocus.Add(new MenuItem(model.SettingRows[i].Button, i) { Adjust = d => OnSettingClicked(index, d) }));
        }
        _settingsFocus.Add(new MenuItem(model.KeysButton, model.SettingRows.Length));
        _settingsFocus.Add(new MenuItem(model.BackButton, model.SettingRows.Length + 1));
        _keysFocus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
        for (int i = 0; i < model.KeyRows.Length; i++) _keyItems.Add(_keysFocus.Add(new MenuItem(model.KeyRows[i].Button, i)));
        _keysFocus.Add(new MenuItem(model.ResetKeysButton, model.KeyRows.Length, 0));
        _keysFocus.Add(new MenuItem(model.KeysBackButton, model.KeyRows.Length, 1));
        Focus = _settingsFocus;
        HideUI();
    }

    public override void Open(Action? onClose = null)
    {
        base.Open(onClose);
        Store.Changed += OnSettingsChanged;
        ShowSettingsPage();
    }

    public override void Close()
    {
        if (!IsOpen) return;
        Store.Changed -= OnSettingsChanged;
        AwaitingRow = -1;
        base.Close();
    }

    void OnSettingsChanged(PlayerSettings settings)
    {
        OptionsView!.ShowValues(settings);
        if (AwaitingRow >= 0) OptionsView.ShowAwaitingKey(AwaitingRow);
    }

    void ShowSettingsPage()
    {
        AwaitingRow = -1;
        OptionsView!.ShowPage(true);
        OptionsView.ShowValues(Store.Settings);
        Focus = _settingsFocus;
        Focus!.Focus(null);
    }

    public void OnSettingClicked(int index, int step)
    {
        var def = OptionsList.Settings[index];
        // Pressing a level's row changes nothing: its arrows, or left and right, do.
        if (step == 0 && def.IsLevel) return;
        Store.Change(s => def.Step(s, step == 0 ? 1 : step));
        Log.Debug($"option: {def.Label} {def.Show(Store.Settings)}");
        _settingsFocus!.Focus(_settingItems[index]);
    }

    public void OnKeysClicked()
    {
        OptionsView!.ShowPage(false);
        OptionsView.ShowValues(Store.Settings);
        OptionsView.SetKeysHint(RebindHint);
        Focus = _keysFocus;
        Focus!.Focus(null);
    }

    public void OnBackClicked()
    {
        if (AwaitingRow >= 0) { StopAwaiting(); return; }
        if (OnKeysPage) ShowSettingsPage();
        else Close();
    }

    public void OnKeyRowClicked(int index)
    {
        AwaitingRow = index;
        _keysFocus!.Focus(_keyItems[index]);
        OptionsView!.ShowAwaitingKey(index);
        OptionsView.SetKeysHint($"PRESS THE NEW KEY FOR {OptionsList.Actions[index].label} (ESC KEEPS IT)");
    }

    public void OnResetKeysClicked()
    {
        AwaitingRow = -1;
        Store.ResetBindings();
        OptionsView!.SetKeysHint("EVERY KEY IS BACK TO ITS START");
    }

    void StopAwaiting()
    {
        AwaitingRow = -1;
        OptionsView!.ShowValues(Store.Settings);
        OptionsView.SetKeysHint(RebindHint);
    }

    // While a key is awaited the next key pressed is the binding; Esc, the pad's B or a press of the pointer keeps the old one.
    protected override bool Awaits(InputState input)
    {
        if (AwaitingRow < 0) return false;
        if (input.WasKeyPressed(Key.Escape) || input.WasPadPressed(PadButton.B))
        {
            StopAwaiting();
            return true;
        }
        foreach (var key in s_keys)
            if (input.WasKeyPressed(key))
            {
                Bind(OptionsList.Actions[AwaitingRow].action, key);
                return true;
            }
        if (!input.PointerDown) return true;
        StopAwaiting();
        return false;
    }

    /// <summary>Makes <paramref name="key"/> the first key of <paramref name="action"/>; an action that had it loses it.</summary>
    public void Bind(GameAction action, Key key)
    {
        var takenFrom = new List<string>();
        Store.Change(s =>
        {
            foreach (var (other, label) in OptionsList.Actions)
                if (other != action && s.Bindings.TryGetValue(other, out var keys) && keys.Remove(key)) takenFrom.Add(label);
            var own = s.Bindings.TryGetValue(action, out var had) ? had : new List<Key>();
            own.Remove(key);
            if (own.Count > 0) own[0] = key; else own.Add(key);
            s.Bindings[action] = own;
        });
        AwaitingRow = -1;
        OptionsView!.ShowValues(Store.Settings);
        OptionsView.SetKeysHint(takenFrom.Count == 0 ? RebindHint : $"{OptionsList.KeyName(key)} WAS TAKEN FROM {string.Join(", ", takenFrom)}");
    }
}
