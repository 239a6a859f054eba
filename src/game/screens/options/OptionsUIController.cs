using Brightmoor.Game.Content;
using Brightmoor.Game.Preferences;
using Brightmoor.Platform;
using Brightmoor.Platform.Input;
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
    public Template m_optionsUIModel = null!;
    public OptionsUIView? m_optionsUIView;

    readonly List<MenuItem> m_settingItems = new(), m_keyItems = new();
    MenuFocus? m_settingsFocus, m_keysFocus;
    /// <summary>The key row waiting for a key, or -1.</summary>
    int m_awaiting = -1;
    static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    PlayerSettingsStore Store => World.Services.TryGet<PlayerSettingsStore>() ?? s_memory;
    static readonly PlayerSettingsStore s_memory = PlayerSettingsStore.InMemory();

    /// <summary>Whether the keys page shows.</summary>
    public bool OnKeysPage => m_focus == m_keysFocus && m_keysFocus != null;
    /// <summary>The action whose key is awaited, if one is.</summary>
    public GameAction? Awaiting => m_awaiting >= 0 ? OptionsList.Actions[m_awaiting].action : null;

    public override void InstantiateUI() => OptionsUIView.Create(_canvas, m_optionsUIModel, OnViewCreated);

    void OnViewCreated(OptionsUIView p_view)
    {
        m_optionsUIView = p_view;
        InitUI(p_view.UIModel!, p_view, Object);
        p_view.Subscribe(this);
        var model = p_view.UIModel!;
        m_settingsFocus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
        for (int i = 0; i < model.SettingRows.Length; i++)
        {
            int index = i;
            m_settingItems.Add(m_settingsFocus.Add(new MenuItem(model.SettingRows[i].Button, i) { Adjust = d => OnSettingClicked(index, d) }));
        }
        m_settingsFocus.Add(new MenuItem(model.KeysButton, model.SettingRows.Length));
        m_settingsFocus.Add(new MenuItem(model.BackButton, model.SettingRows.Length + 1));
        m_keysFocus = new MenuFocus(model.FocusFrame) { Back = OnBackClicked };
        for (int i = 0; i < model.KeyRows.Length; i++) m_keyItems.Add(m_keysFocus.Add(new MenuItem(model.KeyRows[i].Button, i)));
        m_keysFocus.Add(new MenuItem(model.ResetKeysButton, model.KeyRows.Length, 0));
        m_keysFocus.Add(new MenuItem(model.KeysBackButton, model.KeyRows.Length, 1));
        m_focus = m_settingsFocus;
        HideUI();
    }

    public override void Open(Action? p_onClose = null)
    {
        base.Open(p_onClose);
        Store.Changed += OnSettingsChanged;
        ShowSettingsPage();
    }

    public override void Close()
    {
        if (!IsOpen) return;
        Store.Changed -= OnSettingsChanged;
        m_awaiting = -1;
        base.Close();
    }

    void OnSettingsChanged(PlayerSettings p_settings)
    {
        m_optionsUIView!.ShowValues(p_settings);
        if (m_awaiting >= 0) m_optionsUIView.ShowAwaitingKey(m_awaiting);
    }

    void ShowSettingsPage()
    {
        m_awaiting = -1;
        m_optionsUIView!.ShowPage(true);
        m_optionsUIView.ShowValues(Store.Settings);
        m_focus = m_settingsFocus;
        m_focus!.Focus(null);
    }

    public void OnSettingClicked(int p_index, int p_step)
    {
        var def = OptionsList.Settings[p_index];
        // Pressing a level's row changes nothing: its arrows, or left and right, do.
        if (p_step == 0 && def.IsLevel) return;
        Store.Change(s => def.Step(s, p_step == 0 ? 1 : p_step));
        m_settingsFocus!.Focus(m_settingItems[p_index]);
    }

    public void OnKeysClicked()
    {
        m_optionsUIView!.ShowPage(false);
        m_optionsUIView.ShowValues(Store.Settings);
        m_optionsUIView.SetKeysHint(RebindHint);
        m_focus = m_keysFocus;
        m_focus!.Focus(null);
    }

    public void OnBackClicked()
    {
        if (m_awaiting >= 0) { StopAwaiting(); return; }
        if (OnKeysPage) ShowSettingsPage();
        else Close();
    }

    public void OnKeyRowClicked(int p_index)
    {
        m_awaiting = p_index;
        m_keysFocus!.Focus(m_keyItems[p_index]);
        m_optionsUIView!.ShowAwaitingKey(p_index);
        m_optionsUIView.SetKeysHint($"PRESS THE NEW KEY FOR {OptionsList.Actions[p_index].label} (ESC KEEPS IT)");
    }

    public void OnResetKeysClicked()
    {
        m_awaiting = -1;
        Store.ResetBindings();
        m_optionsUIView!.SetKeysHint("EVERY KEY IS BACK TO ITS START");
    }

    void StopAwaiting()
    {
        m_awaiting = -1;
        m_optionsUIView!.ShowValues(Store.Settings);
        m_optionsUIView.SetKeysHint(RebindHint);
    }

    // While a key is awaited the next key pressed is the binding; Esc, the pad's B or a press of the pointer keeps the old one.
    protected override bool Awaits(InputState p_input)
    {
        if (m_awaiting < 0) return false;
        if (p_input.WasKeyPressed(Key.Escape) || p_input.WasPadPressed(PadButton.B))
        {
            StopAwaiting();
            return true;
        }
        foreach (var key in s_keys)
            if (p_input.WasKeyPressed(key))
            {
                Bind(OptionsList.Actions[m_awaiting].action, key);
                return true;
            }
        if (!p_input.PointerDown) return true;
        StopAwaiting();
        return false;
    }

    /// <summary>Makes <paramref name="p_key"/> the first key of <paramref name="p_action"/>; an action that had it loses it.</summary>
    public void Bind(GameAction p_action, Key p_key)
    {
        var takenFrom = new List<string>();
        Store.Change(s =>
        {
            foreach (var (action, label) in OptionsList.Actions)
                if (action != p_action && s.Bindings.TryGetValue(action, out var keys) && keys.Remove(p_key)) takenFrom.Add(label);
            var own = s.Bindings.TryGetValue(p_action, out var had) ? had : new List<Key>();
            own.Remove(p_key);
            if (own.Count > 0) own[0] = p_key; else own.Add(p_key);
            s.Bindings[p_action] = own;
        });
        m_awaiting = -1;
        m_optionsUIView!.ShowValues(Store.Settings);
        m_optionsUIView.SetKeysHint(takenFrom.Count == 0 ? RebindHint : $"{OptionsList.KeyName(p_key)} WAS TAKEN FROM {string.Join(", ", takenFrom)}");
    }
}
