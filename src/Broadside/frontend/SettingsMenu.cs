using System.Numerics;
using Broadside.Content.Controls;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;

namespace Broadside.Frontend;

/// <summary>
/// The settings screen inside a panel's box: a row of section tabs (audio, controls, display, comfort, game) and
/// the section's rows below, each a label and its control: a slider for numbers, a button that steps through
/// choices, the inputs of each action of the control table (its first and second key and its pad button, each
/// rebound on its own), and a reset. Every change goes into the
/// settings at once (and from there into the sound, the window, the UI and the file). Mouse, keyboard and pad
/// all drive it: a visible focus moves with the arrows or the d-pad, Left and Right change the focused value,
/// Enter or the bottom face button takes it, Esc or the right face button goes back (or stops a rebinding).
/// Rebinding waits for the next key or pad button; one another action has is refused with a message.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    private const float RowHeight = 46f;
    private const float RowPitch = 54f;
    private const float TabsFromTop = 112f;
    private const float RowsFromTop = 172f;
    private const float RowsFromBottom = 140f;
    private const double CaptureSeconds = 6.0;

    private readonly List<Row> _rows = new();
    private readonly List<Item> _tabs = new();
    private readonly Key[] _keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToArray();
    private InputState? _input;
    private PlayerSettings _settings = null!;
    private ControlRebinding? _rebinding;
    private UiButton _back = null!;
    private UiText _message = null!;
    private UiText _more = null!;
    private Vector2 _boxSize;
    private UiFit? _fit;
    private float _boxHeight;
    private int _section;
    private int _focusRow = -1; // -1: the tab row
    private int _focusColumn;
    private int _scroll;
    private int _shownVersion = -1;
    private Item? _capturing;
    private double _captureEnds;
    private float _stickHeld;
    private readonly List<int> _sectionRows = new();
    private int _sectionRowsOf = -1;

    /// <summary>The section shown (index into <see cref="SettingsSchema.Sections"/>).</summary>
    public int Section => _section;

    /// <summary>The message line's text (a refused binding, a waiting rebind).</summary>
    public string Message => _message.Text;

    /// <summary>True while a rebinding waits for its key or button.</summary>
    public bool IsCapturing => _capturing is not null;

    /// <summary>The focused control (a tab, a slider or a button).</summary>
    public UiSelectable? Focused => FocusedItem()?.Control;

    /// <summary>
    /// Builds the screen into <paramref name="box"/> (of <paramref name="boxSize"/>, its title at the top) on the
    /// panel <paramref name="panel"/>; <paramref name="back"/> is the box's back button (Esc and the pad's back
    /// press it); <paramref name="switches"/> are extra audio rows (the menu's music and effects switches), placed
    /// where the screen puts them.
    /// </summary>
    public static SettingsMenu Build(SceneObject panel, SceneObject box, Vector2 boxSize, UiButton back, PlayerSettings settings, ControlRebinding? rebinding, params (string Label, UiButton Switch)[] switches)
    {
        var menu = new SettingsMenu { _settings = settings, _rebinding = rebinding, _back = back, _boxSize = boxSize, _boxHeight = boxSize.Y, _fit = box.Get<UiFit>() };

        // The screen moves its own focus (arrows, d-pad, stick); the menus' pad focus stays off it.
        box.Add(new UiPadFocusOff());
        var tabWidth = (boxSize.X - 80f - (4f * 10f)) / 5f;
        for (var i = 0; i < SettingsSchema.Sections.Count; i++)
        {
            var x = (-boxSize.X * 0.5f) + 40f + (tabWidth * 0.5f) + (i * (tabWidth + 10f));
            var tab = UiBuild.Button(box, "Tab" + i, SettingsSchema.Sections[i], UiAnchor.Top, new Vector2(x, -TabsFromTop), new Vector2(tabWidth, 48f), UiTheme.DeepTeal, 20f);
            tab.Bind(menu.SelectSection, i);
            menu._tabs.Add(new Item(tab, ItemKind.Tab) { Index = i });
        }

        foreach (var (label, button) in switches)
        {
            var row = menu.NewRow(box, 0, "Switch" + menu._rows.Count, label);
            button.Owner.Get<UiElement>()!.Size = new Vector2(46f, 46f);
            row.Add(new Item(button, ItemKind.Switch), button.Owner, 0f);
        }

        foreach (var setting in SettingsSchema.All)
        {
            var section = IndexOf(SettingsSchema.Sections, setting.Section);
            var row = menu.NewRow(box, section, setting.Key, setting.Label);
            if (setting.Kind == SettingKind.Number)
            {
                var slider = UiBuild.Slider(box, setting.Key + "Slider", UiAnchor.Center, Vector2.Zero, new Vector2(menu.ControlWidth - 110f, 22f), (float)setting.Min, (float)setting.Max, (float)settings.Get(setting));
                slider.Interactable = true;
                var value = UiBuild.Text(box, setting.Key + "Value", setting.Show(settings.Get(setting)), 22f, UiTheme.PaleGold, UiAnchor.Center, Vector2.Zero, new Vector2(100f, 40f), TextAlign.Right, bold: true);
                row.Add(new Item(slider, ItemKind.Number) { Setting = setting, Value = value }, slider.Owner, -55f);
                row.Objects.Add((value.Owner, menu.ControlWidth * 0.5f - 50f));
            }
            else
            {
                var button = UiBuild.Button(box, setting.Key + "Button", string.Empty, UiAnchor.Center, Vector2.Zero, new Vector2(menu.ControlWidth, RowHeight), UiTheme.Teal, 22f);
                var caption = UiBuild.Label(button.Owner, string.Empty, 22f);
                var item = new Item(button, ItemKind.Setting) { Setting = setting, Value = caption };
                button.Bind(menu.Activate, menu._rows.Count);
                row.Add(item, button.Owner, 0f);
            }

            if (setting == SettingsSchema.PadDeadZone && rebinding is not null)
            {
                menu.AddBindings(box, rebinding);
            }
        }

        var note = UiBuild.Text(box, "Message", string.Empty, 22f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, RowsFromBottom - 38f), new Vector2(boxSize.X - 80f, 32f));
        menu._message = note;
        menu._more = UiBuild.Text(box, "More", string.Empty, 20f, UiTheme.Text, UiAnchor.Bottom, new Vector2((boxSize.X * 0.5f) - 90f, RowsFromBottom - 8f), new Vector2(140f, 26f), TextAlign.Right);
        panel.Add(menu);
        menu.Show(0);
        return menu;
    }

    /// <summary>Shows section <paramref name="index"/> (a tab's click).</summary>
    public void SelectSection(int index)
    {
        if (index < 0 || index >= SettingsSchema.Sections.Count)
        {
            return;
        }

        StopCapture(null);
        Show(index);
        _focusRow = -1;
        _focusColumn = index;
    }

    /// <summary>Takes the row's control: steps a choice or toggle on, starts a rebinding, resets the controls (a click on the row's button).</summary>
    public void Activate(int row)
    {
        if (row < 0 || row >= _rows.Count)
        {
            return;
        }

        Take(_rows[row], 0, pointer: true);
    }

    /// <summary>Starts rebinding the first key of the row's action (a click on its first key button).</summary>
    public void RebindKey(int row) => Rebind(row, 0);

    /// <summary>Starts rebinding the second key of the row's action (a click on its second key button).</summary>
    public void RebindSecondKey(int row) => Rebind(row, 1);

    /// <summary>Starts rebinding the pad button of the row's action (a click on its pad button).</summary>
    public void RebindPad(int row) => Rebind(row, ControlRebinding.KeySlots);

    private void Rebind(int row, int column)
    {
        if (row >= 0 && row < _rows.Count && column < _rows[row].Items.Count)
        {
            StartCapture(_rows[row].Items[column]);
        }
    }

    /// <inheritdoc />
    protected override void OnStart() => _input = Runtime.GetService<InputState>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_input is not null)
        {
            if (_capturing is not null)
            {
                Capture();
            }
            else
            {
                Navigate();
            }
        }

        ReadSliders();
        Refresh();
        FollowBoxHeight();
    }

    /// <summary>Lays the rows out again when the box is laid out at another height (a smaller window or a larger UI scale shows fewer rows).</summary>
    private void FollowBoxHeight()
    {
        var height = _fit is { LaidOutSize.Y: > 0f } fit ? fit.LaidOutSize.Y : _boxSize.Y;
        if (float.Abs(height - _boxHeight) < 0.5f)
        {
            return;
        }

        _boxHeight = height;
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, SectionRows().Count - VisibleRows));
        Place();
    }

    private float ControlWidth => float.Min(420f, (_boxSize.X - 120f) * 0.5f);


    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return i;
            }
        }

        return 0;
    }

    private void AddBindings(SceneObject box, ControlRebinding rebinding)
    {
        var section = IndexOf(SettingsSchema.Sections, "CONTROLS");
        // Each key slot and the pad button are a button of their own: the first key, the second key, the pad.
        const int columns = ControlRebinding.KeySlots + 1;
        var width = (ControlWidth - ((columns - 1) * 10f)) / columns;
        foreach (var binding in rebinding.Current)
        {
            var row = NewRow(box, section, "Bind" + binding.Action, binding.Action.ToUpperInvariant());
            var index = _rows.Count - 1;
            for (var column = 0; column < columns; column++)
            {
                var pad = column == ControlRebinding.KeySlots;
                var name = pad ? "Pad" : column == 0 ? "Key" : "Key" + (column + 1);
                var button = UiBuild.Button(box, $"Bind{binding.Action}{name}", string.Empty, UiAnchor.Center, Vector2.Zero, new Vector2(width, RowHeight), UiTheme.Teal, 18f);
                var caption = UiBuild.Label(button.Owner, string.Empty, 18f);
                button.Bind(pad ? RebindPad : column == 0 ? RebindKey : RebindSecondKey, index);
                var dx = (column - ((columns - 1) * 0.5f)) * (width + 10f);
                row.Add(new Item(button, pad ? ItemKind.Pad : ItemKind.Key) { Action = binding.Action, Value = caption, Index = column }, button.Owner, dx);
            }
        }

        var reset = NewRow(box, section, "ResetControls", "DEFAULT CONTROLS");
        var resetButton = UiBuild.Button(box, "ResetButton", "RESET", UiAnchor.Center, Vector2.Zero, new Vector2(ControlWidth, RowHeight), UiTheme.Coral, 22f);
        resetButton.Bind(Activate, _rows.Count - 1);
        reset.Add(new Item(resetButton, ItemKind.Reset), resetButton.Owner, 0f);
    }

    private Row NewRow(SceneObject box, int section, string name, string label)
    {
        var text = UiBuild.Text(box, name + "Label", label, 22f, UiTheme.Text, UiAnchor.Center, Vector2.Zero, new Vector2(ControlWidth, RowHeight), TextAlign.Left, bold: true);
        var row = new Row(section);
        row.Objects.Add((text.Owner, float.NaN));
        _rows.Add(row);
        return row;
    }

    private void Show(int section)
    {
        _section = section;
        _scroll = 0;
        Place();
    }

    private int VisibleRows => Math.Max(1, (int)((_boxHeight - RowsFromTop - RowsFromBottom + (RowPitch - RowHeight)) / RowPitch));

    /// <summary>Places the shown section's rows that fit, from the first scrolled-to one; hides the rest.</summary>
    private void Place()
    {
        var count = 0;
        var labelX = (-_boxSize.X * 0.5f) + 40f + (ControlWidth * 0.5f);
        var controlX = (_boxSize.X * 0.5f) - 40f - (ControlWidth * 0.5f);
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var inSection = row.Section == _section;
            var at = inSection ? count++ - _scroll : -1;
            var shown = inSection && at >= 0 && at < VisibleRows;
            var y = (_boxHeight * 0.5f) - RowsFromTop - (RowHeight * 0.5f) - (at * RowPitch);
            foreach (var (obj, dx) in row.Objects)
            {
                obj.SetShown(shown);
                obj.Get<UiElement>()!.AnchoredPosition = new Vector2(float.IsNaN(dx) ? labelX : controlX + dx, y);
            }
        }

        var above = _scroll > 0;
        var below = count - _scroll > VisibleRows;
        _more.Text = above && below ? "▲ ▼ more" : above ? "▲ more" : below ? "▼ more" : string.Empty;
        for (var i = 0; i < _tabs.Count; i++)
        {
            _tabs[i].Control.Owner.Get<UiImage>()!.Color = i == _section ? UiTheme.Gold.WithAlpha(0.55f) : UiTheme.DeepTeal;
        }
    }

    /// <summary>The shown section's rows (indexes into the rows), kept for the section; steady frames make no list.</summary>
    private List<int> SectionRows()
    {
        if (_sectionRowsOf != _section)
        {
            _sectionRowsOf = _section;
            _sectionRows.Clear();
            for (var i = 0; i < _rows.Count; i++)
            {
                if (_rows[i].Section == _section)
                {
                    _sectionRows.Add(i);
                }
            }
        }

        return _sectionRows;
    }

    private Item? FocusedItem()
    {
        if (_focusRow < 0)
        {
            return _tabs[Math.Clamp(_focusColumn, 0, _tabs.Count - 1)];
        }

        var items = _rows[_focusRow].Items;
        return items.Count == 0 ? null : items[Math.Clamp(_focusColumn, 0, items.Count - 1)];
    }

    private void Navigate()
    {
        var input = _input!;
        var stickY = input.PadConnected ? input.LeftStick.Y : 0f;
        var stickX = input.PadConnected ? input.LeftStick.X : 0f;
        var stick = float.Abs(stickY) > float.Abs(stickX) ? (stickY > 0.5f ? 2 : stickY < -0.5f ? 1 : 0) : (stickX > 0.5f ? 4 : stickX < -0.5f ? 3 : 0);
        var stickPress = stick != 0 && _stickHeld == 0 ? stick : 0;
        _stickHeld = stick;

        var up = input.WasKeyPressed(Key.Up) || input.WasPadPressed(PadButton.DpadUp) || stickPress == 1;
        var down = input.WasKeyPressed(Key.Down) || input.WasPadPressed(PadButton.DpadDown) || stickPress == 2;
        var left = input.WasKeyPressed(Key.Left) || input.WasPadPressed(PadButton.DpadLeft) || stickPress == 3;
        var right = input.WasKeyPressed(Key.Right) || input.WasPadPressed(PadButton.DpadRight) || stickPress == 4;
        if (input.WasKeyPressed(Key.Escape) || input.WasPadPressed(PadButton.East))
        {
            if (_back.Interactable && _back.ActiveAndEnabled)
            {
                _back.Click();
            }

            return;
        }

        if (input.WasKeyPressed(Key.Tab) || input.WasPadPressed(PadButton.RightShoulder) || input.WasPadPressed(PadButton.LeftShoulder))
        {
            var step = input.WasPadPressed(PadButton.LeftShoulder) ? -1 : 1;
            SelectSection((_section + step + _tabs.Count) % _tabs.Count);
            return;
        }

        var rows = SectionRows();
        var at = _focusRow < 0 ? -1 : rows.IndexOf(_focusRow);
        if (up || down)
        {
            at = Math.Clamp(at + (down ? 1 : -1), -1, rows.Count - 1);
            _focusRow = at < 0 ? -1 : rows[at];
            _focusColumn = at < 0 ? _section : Math.Min(_focusColumn, _rows[_focusRow].Items.Count - 1);
            if (at >= 0)
            {
                _scroll = Math.Clamp(_scroll, at - VisibleRows + 1, at);
            }

            Place();
        }

        if (input.Wheel != 0f && rows.Count > VisibleRows)
        {
            _scroll = Math.Clamp(_scroll - Math.Sign(input.Wheel), 0, rows.Count - VisibleRows);
            Place();
        }

        if (left || right)
        {
            Nudge(right ? 1 : -1);
        }

        if (input.WasKeyPressed(Key.Enter) || input.WasPadPressed(PadButton.South))
        {
            if (_focusRow >= 0)
            {
                Take(_rows[_focusRow], _focusColumn, pointer: false);
            }
        }
    }

    /// <summary>Left or right on the focus: another tab, a step of the value, or the other input of an action.</summary>
    private void Nudge(int step)
    {
        if (_focusRow < 0)
        {
            SelectSection(Math.Clamp(_focusColumn + step, 0, _tabs.Count - 1));
            return;
        }

        var row = _rows[_focusRow];
        var item = row.Items[Math.Clamp(_focusColumn, 0, row.Items.Count - 1)];
        if (item.Setting is { } s)
        {
            var v = _settings.Get(s) + (step * s.Step);
            if (s.Kind == SettingKind.Choice)
            {
                v = (v + s.Choices.Count) % s.Choices.Count; // choices go round
            }

            _settings.Set(s, v);
        }
        else if (row.Items.Count > 1)
        {
            _focusColumn = Math.Clamp(_focusColumn + step, 0, row.Items.Count - 1);
        }
        else if (item.Kind == ItemKind.Switch)
        {
            ((UiButton)item.Control).Click();
        }
    }

    private void Take(Row row, int column, bool pointer)
    {
        var item = row.Items[Math.Clamp(column, 0, row.Items.Count - 1)];
        _focusRow = _rows.IndexOf(row);
        _focusColumn = Math.Clamp(column, 0, row.Items.Count - 1);
        switch (item.Kind)
        {
            case ItemKind.Setting:
                var s = item.Setting!;
                _settings.Set(s, (_settings.Get(s) + 1) % (s.Max + 1));
                break;
            case ItemKind.Switch when !pointer:
                ((UiButton)item.Control).Click();
                break;
            case ItemKind.Key or ItemKind.Pad:
                StartCapture(item);
                break;
            case ItemKind.Reset:
                StopCapture(null);
                _rebinding?.Reset();
                _message.Text = "Controls back to the defaults";
                _shownVersion = -1;
                break;
        }
    }

    private void StartCapture(Item item)
    {
        _focusRow = _rows.FindIndex(r => r.Items.Contains(item));
        _focusColumn = _rows[_focusRow].Items.IndexOf(item);
        _capturing = item;
        _captureEnds = Runtime.Clock.UnscaledTime + CaptureSeconds;
        _message.Text = item.Kind == ItemKind.Key
            ? $"Press {(item.Index == 0 ? "a" : "a second")} key for {item.Action!.ToUpperInvariant()} (Esc: keep it)"
            : $"Press a pad button for {item.Action!.ToUpperInvariant()} (Esc: keep it)";
        _shownVersion = -1;
    }

    private void StopCapture(string? message)
    {
        if (_capturing is null)
        {
            return;
        }

        _capturing = null;
        _message.Text = message ?? string.Empty;
        _shownVersion = -1;
    }

    /// <summary>Waits for the rebinding's key or button; the press that started it came a frame before.</summary>
    private void Capture()
    {
        var input = _input!;
        var item = _capturing!;
        if (input.WasKeyPressed(Key.Escape) || Runtime.Clock.UnscaledTime > _captureEnds)
        {
            StopCapture(null);
            return;
        }

        if (item.Kind == ItemKind.Key)
        {
            foreach (var key in _keys)
            {
                if (input.WasKeyPressed(key))
                {
                    var refused = _rebinding!.BindKey(item.Action!, key, item.Index);
                    StopCapture(refused is null ? $"{item.Action!.ToUpperInvariant()}: {key}" : "Not bound: " + refused);
                    return;
                }
            }
        }
        else
        {
            for (var b = PadButton.South; b < PadButton.Count; b++)
            {
                if (input.WasPadPressed(b))
                {
                    var refused = _rebinding!.BindPad(item.Action!, b);
                    StopCapture(refused is null ? $"{item.Action!.ToUpperInvariant()}: {b}" : "Not bound: " + refused);
                    return;
                }
            }
        }
    }

    private void ReadSliders()
    {
        foreach (var row in _rows)
        {
            foreach (var item in row.Items)
            {
                if (item.Kind == ItemKind.Number && item.Control is UiSlider { IsPressed: true } slider)
                {
                    var s = item.Setting!;
                    _settings.Set(s, Math.Round(slider.Value / s.Step) * s.Step);
                    _focusRow = _rows.IndexOf(row);
                    _focusColumn = 0;
                }
            }
        }
    }

    /// <summary>Brings every shown value and the focus frame up to date when something changed.</summary>
    private void Refresh()
    {
        var focused = FocusedItem();
        foreach (var tab in _tabs)
        {
            tab.ShowFocus(tab == focused);
        }

        foreach (var row in _rows)
        {
            foreach (var item in row.Items)
            {
                item.ShowFocus(item == focused);
            }
        }

        if (_settings.Version == _shownVersion)
        {
            return;
        }

        _shownVersion = _settings.Version;
        foreach (var row in _rows)
        {
            foreach (var item in row.Items)
            {
                switch (item.Kind)
                {
                    case ItemKind.Number:
                        ((UiSlider)item.Control).Value = (float)_settings.Get(item.Setting!);
                        item.Value!.Text = item.Setting!.Show(_settings.Get(item.Setting!));
                        break;
                    case ItemKind.Setting:
                        item.Value!.Text = "◀  " + item.Setting!.Show(_settings.Get(item.Setting!)) + "  ▶";
                        break;
                    case ItemKind.Key:
                        item.Value!.Text = item == _capturing ? "press a key…" : _rebinding!.KeyOf(item.Action!, item.Index);
                        break;
                    case ItemKind.Pad:
                        item.Value!.Text = item == _capturing ? "press a button…" : _rebinding!.PadOf(item.Action!);
                        break;
                }
            }
        }
    }

    private enum ItemKind
    {
        Tab,
        Switch,
        Number,
        Setting,
        Key,
        Pad,
        Reset,
    }

    private sealed class Item
    {
        public Item(UiSelectable control, ItemKind kind)
        {
            Control = control;
            Kind = kind;
            Image = control.Owner.Get<UiImage>()!;
            (_outline, _width) = (Image.OutlineColor, Image.OutlineWidth);
        }

        private readonly ColorF _outline;
        private readonly float _width;

        public UiSelectable Control { get; }

        /// <summary>The control's image, whose outline shows the focus.</summary>
        public UiImage Image { get; }

        /// <summary>Draws the focus on the control's outline (thick pale gold), or its own outline.</summary>
        public void ShowFocus(bool on)
        {
            Image.OutlineColor = on ? UiTheme.PaleGold : _outline;
            Image.OutlineWidth = on ? 5f : _width;
        }

        public ItemKind Kind { get; }

        /// <summary>A tab's section; a key button's key slot (0 the first key, 1 the second).</summary>
        public int Index { get; init; }

        public Setting? Setting { get; init; }

        public string? Action { get; init; }

        public UiText? Value { get; init; }
    }

    private sealed class Row
    {
        public Row(int section) => Section = section;

        public int Section { get; }

        public List<Item> Items { get; } = new();

        /// <summary>The row's objects and their x offsets from the control column (NaN: the label column).</summary>
        public List<(SceneObject Obj, float Dx)> Objects { get; } = new();

        public void Add(Item item, SceneObject obj, float dx)
        {
            Items.Add(item);
            Objects.Add((obj, dx));
        }
    }
}
