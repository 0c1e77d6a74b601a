using System.ComponentModel;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.Services;

/// <summary>
/// The in-game debug console: a panel (F1 or backquote) listing the numeric properties of the registered
/// options objects by category and name. Up and Down pick an option; Left, Right, Minus and Equal change
/// it by a step, Page Up and Page Down by ten; the mouse presses the - and + buttons (held, they repeat)
/// or drags the value sideways. Closed, it looks at nothing but its two toggle keys. The desktop input
/// layer feeds it the raw devices before the game sees them, so presses on the panel stay its own.
/// </summary>
public sealed class DebugConsole
{
    public const float Margin = 12f;
    public const float RowHeight = 30f;
    public const float MaxWidth = 440f;
    public const float ButtonWidth = 36f;
    public const float ValueWidth = 90f;
    public const float Gap = 6f;
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.05f;

    /// <summary>Pixels of sideways drag per step of the dragged value.</summary>
    public const float DragPixelsPerStep = 6f;

    private readonly List<object> m_Sources = new();
    private readonly List<DebugOption> m_Options = new();
    private readonly List<string?> m_RowCategory = new();
    private readonly List<int> m_RowOption = new();
    private readonly PropertyChangedEventHandler m_OnChanged;

    private bool m_PointerCaptured;
    private int m_HeldButtonOption = -1;
    private int m_HeldButtonSteps;
    private int m_DragOption = -1;
    private float m_DragStartX;
    private double m_DragStartValue;
    private Key m_RepeatKey = Key.None;
    private float m_RepeatTimer;

    public DebugConsole()
    {
        m_OnChanged = OnPropertyChanged;
        RebuildRows();
    }

    /// <summary>The console the game's options go to.</summary>
    public static DebugConsole Default { get; } = new();

    public static void AddOptions(object options) => Default.Add(options);

    public static void RemoveOptions(object options) => Default.Remove(options);

    public bool IsOpen { get; private set; }

    /// <summary>Every listed option, category by category in the order the categories first appeared.</summary>
    public IReadOnlyList<DebugOption> Options => m_Options;

    /// <summary>The option the keys change, or -1 when there is none.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>Rows of the panel after its title: a category header (its name) or an option (its index).</summary>
    public int RowCount => m_RowOption.Count;

    public DebugOption? Find(string category, string name)
    {
        foreach (var o in m_Options)
        {
            if (o.Category == category && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public void Add(object options)
    {
        if (options is null || m_Sources.Contains(options))
        {
            return;
        }

        m_Sources.Add(options);
        if (options is INotifyPropertyChanged notifier)
        {
            notifier.PropertyChanged += m_OnChanged;
        }

        RebuildOptions();
    }

    public void Remove(object options)
    {
        if (options is null || !m_Sources.Remove(options))
        {
            return;
        }

        if (options is INotifyPropertyChanged notifier)
        {
            notifier.PropertyChanged -= m_OnChanged;
        }

        RebuildOptions();
    }

    public void Open() => IsOpen = true;

    public void Close()
    {
        IsOpen = false;
        EndPointer();
        m_RepeatKey = Key.None;
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Forgets every options object and closes (a fresh start for a new run).</summary>
    public void Reset()
    {
        for (int i = m_Sources.Count - 1; i >= 0; i--)
        {
            Remove(m_Sources[i]);
        }

        Close();
    }

    /// <summary>The panel's rectangle in overlay pixels (origin top-left).</summary>
    public UiRect PanelRect(Vector2 screen)
    {
        float width = MathF.Max(160f, MathF.Min(MaxWidth, screen.X - 2f * Margin));
        return new UiRect(Margin, Margin, width, RowHeight * (RowCount + 1) + Gap);
    }

    /// <summary>Row 0 is the title; row r + 1 is entry r.</summary>
    public UiRect RowRect(Vector2 screen, int row)
    {
        UiRect panel = PanelRect(screen);
        return new UiRect(panel.X, panel.Y + row * RowHeight, panel.Width, RowHeight);
    }

    public UiRect MinusRect(Vector2 screen, int row)
    {
        UiRect r = RowRect(screen, row);
        return new UiRect(r.X + r.Width - Gap - ButtonWidth * 2f - ValueWidth - Gap * 2f, r.Y + 3f, ButtonWidth, r.Height - 6f);
    }

    public UiRect ValueRect(Vector2 screen, int row)
    {
        UiRect m = MinusRect(screen, row);
        return new UiRect(m.X + m.Width + Gap, m.Y, ValueWidth, m.Height);
    }

    public UiRect PlusRect(Vector2 screen, int row)
    {
        UiRect v = ValueRect(screen, row);
        return new UiRect(v.X + v.Width + Gap, v.Y, ButtonWidth, v.Height);
    }

    /// <summary>The category shown on entry <paramref name="entry"/>, or null for an option row.</summary>
    public string? EntryCategory(int entry) => m_RowCategory[entry];

    /// <summary>The option shown on entry <paramref name="entry"/>, or -1 for a category header.</summary>
    public int EntryOption(int entry) => m_RowOption[entry];

    /// <summary>
    /// Reads one frame of the raw devices. True while a pointer press that began on the open panel lasts
    /// (from its press to its release): the game must not see that press.
    /// </summary>
    public bool ProcessInput(InputState input)
    {
        if (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.Backquote))
        {
            Toggle();
        }

        if (!IsOpen)
        {
            return false;
        }

        ProcessKeys(input);
        return ProcessPointer(input);
    }

    private void ProcessKeys(InputState input)
    {
        if (m_Options.Count == 0)
        {
            return;
        }

        if (input.GetKeyDown(Key.Up))
        {
            Select(Selected - 1);
        }

        if (input.GetKeyDown(Key.Down))
        {
            Select(Selected + 1);
        }

        Key changeKey = Key.None;
        int steps = 0;
        if (KeyWants(input, Key.Left, ref changeKey) || KeyWants(input, Key.Minus, ref changeKey))
        {
            steps = -1;
        }
        else if (KeyWants(input, Key.Right, ref changeKey) || KeyWants(input, Key.Equal, ref changeKey))
        {
            steps = 1;
        }
        else if (KeyWants(input, Key.PageDown, ref changeKey))
        {
            steps = -10;
        }
        else if (KeyWants(input, Key.PageUp, ref changeKey))
        {
            steps = 10;
        }

        if (changeKey == Key.None)
        {
            m_RepeatKey = Key.None;
            return;
        }

        if (input.GetKeyDown(changeKey) || changeKey != m_RepeatKey)
        {
            m_RepeatKey = changeKey;
            m_RepeatTimer = RepeatDelay;
            Change(Selected, steps);
            return;
        }

        m_RepeatTimer -= Time.DeltaTime;
        if (m_RepeatTimer <= 0f)
        {
            m_RepeatTimer += RepeatInterval;
            Change(Selected, steps);
        }
    }

    private static bool KeyWants(InputState input, Key key, ref Key which)
    {
        if (input.GetKey(key) || input.GetKeyDown(key))
        {
            which = key;
            return true;
        }

        return false;
    }

    private bool ProcessPointer(InputState input)
    {
        Vector2 screen = input.ScreenSize;
        Vector2 p = new(input.PointerPosition.X, screen.Y - input.PointerPosition.Y);
        if (input.PointerPressed && !m_PointerCaptured && PanelRect(screen).Contains(p))
        {
            m_PointerCaptured = true;
            BeginPress(screen, p);
        }

        if (!m_PointerCaptured)
        {
            return false;
        }

        if (m_HeldButtonOption >= 0 && input.PointerHeld)
        {
            UiRect button = m_HeldButtonSteps < 0 ? MinusRect(screen, RowOf(m_HeldButtonOption)) : PlusRect(screen, RowOf(m_HeldButtonOption));
            if (button.Contains(p))
            {
                m_RepeatTimer -= Time.DeltaTime;
                if (m_RepeatTimer <= 0f)
                {
                    m_RepeatTimer += RepeatInterval;
                    Change(m_HeldButtonOption, m_HeldButtonSteps);
                }
            }
        }

        if (m_DragOption >= 0)
        {
            DebugOption o = m_Options[m_DragOption];
            int steps = (int)MathF.Round((p.X - m_DragStartX) / DragPixelsPerStep);
            double target = Math.Clamp(m_DragStartValue + steps * o.Step, o.Min, o.Max);
            if (target != o.Value)
            {
                o.Value = target;
            }
        }

        if (input.PointerReleased || !input.PointerHeld)
        {
            EndPointer();
        }

        return true;
    }

    private void BeginPress(Vector2 screen, Vector2 p)
    {
        for (int entry = 0; entry < m_RowOption.Count; entry++)
        {
            int option = m_RowOption[entry];
            if (option < 0 || !RowRect(screen, entry + 1).Contains(p))
            {
                continue;
            }

            Select(option);
            int row = entry + 1;
            bool minus = MinusRect(screen, row).Contains(p);
            if (minus || PlusRect(screen, row).Contains(p))
            {
                m_HeldButtonOption = option;
                m_HeldButtonSteps = minus ? -1 : 1;
                m_RepeatTimer = RepeatDelay;
                Change(option, m_HeldButtonSteps);
            }
            else if (ValueRect(screen, row).Contains(p))
            {
                m_DragOption = option;
                m_DragStartX = p.X;
                m_DragStartValue = m_Options[option].Value;
            }

            return;
        }
    }

    private void EndPointer()
    {
        m_PointerCaptured = false;
        m_HeldButtonOption = -1;
        m_DragOption = -1;
    }

    private void Select(int option)
    {
        if (m_Options.Count == 0)
        {
            Selected = -1;
            return;
        }

        Selected = Math.Clamp(option, 0, m_Options.Count - 1);
    }

    private void Change(int option, int steps)
    {
        if (option >= 0 && option < m_Options.Count)
        {
            m_Options[option].Nudge(steps);
        }
    }

    private int RowOf(int option)
    {
        for (int entry = 0; entry < m_RowOption.Count; entry++)
        {
            if (m_RowOption[entry] == option)
            {
                return entry + 1;
            }
        }

        return 0;
    }

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
        foreach (var o in m_Options)
        {
            if (ReferenceEquals(o.Owner, sender) && o.Answers(e.PropertyName))
            {
                o.Notifications++;
            }
        }
    }

    private void RebuildOptions()
    {
        var all = new List<DebugOption>();
        foreach (var source in m_Sources)
        {
            DebugOption.Collect(source, all);
        }

        // Group by category, keeping the order in which categories and options first appear.
        m_Options.Clear();
        var categories = new List<string>();
        foreach (var o in all)
        {
            if (!categories.Contains(o.Category))
            {
                categories.Add(o.Category);
            }
        }

        foreach (var c in categories)
        {
            foreach (var o in all)
            {
                if (o.Category == c)
                {
                    m_Options.Add(o);
                }
            }
        }

        EndPointer();
        Select(Selected < 0 ? 0 : Selected);
        RebuildRows();
    }

    private void RebuildRows()
    {
        m_RowCategory.Clear();
        m_RowOption.Clear();
        string? current = null;
        for (int i = 0; i < m_Options.Count; i++)
        {
            if (current is null || m_Options[i].Category != current)
            {
                current = m_Options[i].Category;
                m_RowCategory.Add(current);
                m_RowOption.Add(-1);
            }

            m_RowCategory.Add(null);
            m_RowOption.Add(i);
        }
    }
}
