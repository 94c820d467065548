using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The controls page of the settings: each action with its key and its pad button. Pressing one
/// asks for the new input ("Press a key…"); an input another action has, or one kept for the
/// menus, is refused with the reason, and Esc keeps the old one. "Reset to defaults" brings the
/// usual controls back. Every change is kept in controls.json at once.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public static ControlsPanel? Instance
    {
        get => InstanceSlots.CurrentOrNull?.ControlsPanel;
        set => InstanceSlots.Current.ControlsPanel = value;
    }

    /// <summary>One row of the page: the action, and its key and pad buttons (null where that input stays as it is).</summary>
    public sealed class Row
    {
        public ControlAction m_action;
        public Button? m_key;
        public Button? m_pad;
        public Text? m_fixedKey;
        public Text? m_fixedPad;
    }

    public SceneObject? m_panel;
    public List<Row> m_rows = new();
    public Text? m_message;
    public Button? m_btnReset, m_btnBack;

    Button? _waiting;

    public bool IsOpen => m_panel != null && m_panel.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        foreach (var row in m_rows)
        {
            var action = row.m_action;
            row.m_key?.OnClick.AddListener(() => AskForKey(action));
            row.m_pad?.OnClick.AddListener(() => AskForButton(action));
        }
        m_btnReset?.OnClick.AddListener(OnClickReset);
        m_btnBack?.OnClick.AddListener(Close);
        m_panel?.SetActive(false);
    }

    protected internal override void Update()
    {
        // A press of the pointer elsewhere takes the question back.
        if (_waiting != null && Pointer.Pressed && Keys?.IsListening == true) StopAsking("");
    }

    static KeyControls? Keys => KeyControls.Instance;

    ControlBindings? Bindings => Keys?.m_bindings;

    public void Open()
    {
        Say("");
        Refresh();
        m_panel?.SetActive(true);
    }

    public void Close()
    {
        if (_waiting != null) StopAsking("");
        m_panel?.SetActive(false);
    }

    public void AskForKey(ControlAction action)
    {
        var row = RowOf(action);
        if (row?.m_key == null || Keys == null) return;
        Ask(row.m_key, $"Press a key for {ControlBindings.Name(action)}… (Esc keeps it)");
        Keys.Listen((key, _) => OnKey(action, key));
    }

    public void AskForButton(ControlAction action)
    {
        var row = RowOf(action);
        if (row?.m_pad == null || Keys == null) return;
        Ask(row.m_pad, $"Press a pad button for {ControlBindings.Name(action)}… (Esc keeps it)");
        Keys.Listen((key, button) => OnButton(action, key, button));
    }

    void Ask(Button button, string question)
    {
        if (_waiting != null) StopAsking("");
        _waiting = button;
        Label(button, "…");
        Say(question);
    }

    void OnKey(ControlAction action, Key? key)
    {
        _waiting = null;
        var bindings = Bindings;
        if (bindings == null) return;
        if (key is not Key k) Done("That was the pad: press a key for the keyboard");
        else if (k == Key.Escape) Done("");
        else Bound(bindings.TryBindKey(action, k), $"{ControlBindings.Name(action)}: {ControlBindings.KeyName(k)}");
    }

    void OnButton(ControlAction action, Key? key, PadButtons button)
    {
        _waiting = null;
        var bindings = Bindings;
        if (bindings == null) return;
        if (key == Key.Escape) Done("");
        else if (key != null) Done("That was a key: press a button on the pad");
        else Bound(bindings.TryBindPad(action, button), $"{ControlBindings.Name(action)}: {ControlBindings.PadName(button)}");
    }

    /// <summary>After a binding was asked for: kept when it was made, else the reason it was refused.</summary>
    void Bound(string? refused, string made)
    {
        if (refused == null) Keys?.SaveBindings();
        Done(refused ?? made);
    }

    void Done(string message)
    {
        Say(message);
        Refresh();
    }

    void StopAsking(string message)
    {
        _waiting = null;
        Keys?.StopListening();
        Say(message);
        Refresh();
    }

    public void OnClickReset()
    {
        var bindings = Bindings;
        if (bindings == null) return;
        if (_waiting != null) StopAsking("");
        bindings.CopyFrom(ControlBindings.Defaults());
        Keys!.SaveBindings();
        Say("Back to the usual keys and buttons");
        Refresh();
    }

    /// <summary>Every row shows its inputs as they are now.</summary>
    public void Refresh()
    {
        var bindings = Bindings;
        if (bindings == null) return;
        foreach (var row in m_rows)
        {
            string key = bindings.KeyOf(row.m_action) is Key k ? ControlBindings.KeyName(k) : "—";
            string pad = ControlBindings.PadName(bindings.PadOf(row.m_action));
            if (row.m_key != null && row.m_key != _waiting) Label(row.m_key, key);
            if (row.m_pad != null && row.m_pad != _waiting) Label(row.m_pad, pad);
            if (row.m_fixedKey != null) row.m_fixedKey.Value = key;
        }
    }

    Row? RowOf(ControlAction action)
    {
        foreach (var row in m_rows)
            if (row.m_action == action) return row;
        return null;
    }

    void Say(string message)
    {
        if (m_message != null) m_message.Value = message;
    }

    static void Label(Button button, string text)
    {
        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } label) label.Value = text;
    }
}
