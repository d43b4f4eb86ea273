/*
 * Runs the dialog from which a player hosts or joins a network game; one component holds the
 * form's values and its widgets. The button handlers change those values and call Refresh, which
 * rewrites the labels and shows the rows of the current mode. InterfaceTick collects typed
 * characters, picks up a finished call and listens for announced games. Hosting goes from Ready
 * straight to TogetherStart.Begin, while joining passes through the calling task, whose result
 * InterfaceTick hands to Begin. Build must come first, since it creates the labels Refresh writes
 * to.
 */
using System.Globalization;
using System.Net;
using System.Numerics;
using QuilloToolkit.EasyGame;
using Stage;

/// <summary>
/// The Play together page from the title: host a game (port, level, people) or join one by its address, with
/// this player's name; Ready starts it in place of the running game. A join's call runs on a worker, so the
/// window keeps drawing while it waits for the host.
/// </summary>
public sealed class TogetherPage : Component, IInterfaceTicking
{
    public const int DefaultPort = 7777;
    public const int ListedGames = 3;

    public SceneObject window = null!;
    public TextLabel modeLabel = null!;
    public TextLabel portLabel = null!;
    public TextLabel addressLabel = null!;
    public TextLabel nameLabel = null!;
    public TextLabel levelLabel = null!;
    public TextLabel playersLabel = null!;
    public TextLabel statusLabel = null!;
    public TextLabel computersLabel = null!;
    public SceneObject[] hostOnly = Array.Empty<SceneObject>();
    public SceneObject[] joinOnly = Array.Empty<SceneObject>();
    public UIButton[] gameRows = Array.Empty<UIButton>();
    public TextLabel[] gameLabels = Array.Empty<TextLabel>();

    /// <summary>Where a hosted game is announced, and where the page listens for others: the local network unless a test says otherwise.</summary>
    [NotStored]
    public IPEndPoint announceTo = LocalGames.Broadcast;

    [NotStored]
    public IPEndPoint listenOn = new(IPAddress.Any, LocalGames.DiscoveryPort);

    public bool joining;
    /// <summary>
    /// Kept as text because it is edited a character at a time; Ready parses it and checks its
    /// range.
    /// </summary>
    public string port = DefaultPort.ToString(CultureInfo.InvariantCulture);
    public string address = "127.0.0.1:" + DefaultPort.ToString(CultureInfo.InvariantCulture);
    public string playerName = "player";
    public int players = 2;

    /// <summary>How well the seats nobody takes play; the stored difficulty when the page opens.</summary>
    public Difficulty computers = Difficulty.Normal;

    /// <summary>Which level a host offers: the shipped ones by number, then a generated board, then the player's own files.</summary>
    public int choice;

    /// <summary>
    /// The field that typed characters go to; with None, TakeTyping throws them away.
    /// </summary>
    [NotStored]
    private Field typing;

    /// <summary>
    /// Open only in join mode: Listen creates it on demand, and Refresh in host mode, Close and
    /// Destroyed dispose it.
    /// </summary>
    [NotStored]
    private LocalGames.Listener? listener;

    /// <summary>
    /// The games last listed; a row's index is an index into this list, which is how Pick finds the
    /// address.
    /// </summary>
    [NotStored]
    private IReadOnlyList<LocalGame> found = Array.Empty<LocalGame>();

    /// <summary>
    /// Not null from a join's Ready until InterfaceTick takes the result; meanwhile Ready and Hide
    /// do nothing.
    /// </summary>
    [NotStored]
    private Task<(TogetherJoin.Call? Call, string Said)>? calling;

    public enum Field
    {
        None,
        Port,
        Address,
        Name,
    }

    /// <summary>
    /// Creates the page hidden; Show fills its labels through Refresh, so the rows start with empty
    /// text.
    /// </summary>
    public static TogetherPage Build(SceneObject root)
    {
        var window = UiKit.Fill(root, ObjectNames.TogetherPage);
        var panel = UiKit.Dialog(window, new Vector2(760, 640), 0.9f);
        var page = window.AddComponent<TogetherPage>();
        page.window = window;
        UiKit.Text(panel, "Title", "Play together", -22, 34f, UiKit.TextColor, bold: true);
        page.modeLabel = Row(panel, "TogetherModeButton", 0, page.ToggleMode);
        page.nameLabel = Row(panel, "TogetherNameButton", 1, () => page.Type(Field.Name));
        // Port and address share row 2, since Refresh shows only one of them at a time.
        var portRow = Row(panel, "TogetherPortButton", 2, () => page.Type(Field.Port));
        page.portLabel = portRow;
        var addressRow = Row(panel, "TogetherAddressButton", 2, () => page.Type(Field.Address));
        page.addressLabel = addressRow;
        var level = Row(panel, "TogetherLevelButton", 3, () => page.StepChoice(1));
        page.levelLabel = level;
        var people = Row(panel, "TogetherPlayersButton", 4, page.StepPlayers);
        page.playersLabel = people;
        page.computersLabel = Row(panel, "TogetherDifficultyButton", 5, page.StepComputers);
        page.gameRows = new UIButton[ListedGames];
        page.gameLabels = new TextLabel[ListedGames];
        for (int i = 0; i < ListedGames; i++)
        {
            // A copy for each pass: the click handler would otherwise capture the loop variable
            // itself and pick index 3 for every row.
            int index = i;
            // Offsets -292, -338 and -384 lie over rows 3 to 5 (-292 to -420), which are hidden
            // while joining, the only mode that shows these buttons.
            var row = UiKit.Button(panel, "LocalGame" + i, string.Empty, new Vector2(0.5f, 1f), new Vector2(0, -292 - i * 46), new Vector2(560, 42), UiKit.SecondaryColor.WithAlpha(0.6f));
            row.GetComponent<UIButton>()!.OnClick.AddListener(() => page.Pick(index));
            page.gameRows[i] = row.GetComponent<UIButton>()!;
            page.gameLabels[i] = row.GetComponent<TextLabel>()!;
            page.gameLabels[i].FontSize = 18f;
        }

        page.hostOnly = new[] { portRow.Owner, level.Owner, people.Owner, page.computersLabel.Owner };
        page.joinOnly = new[] { addressRow.Owner };
        page.statusLabel = UiKit.Text(panel, "Status", string.Empty, -470, 19f, UiKit.MutedTextColor);
        var ready = UiKit.Button(panel, "TogetherReadyButton", "Ready", new Vector2(0.5f, 0f), new Vector2(110, 46), new Vector2(200, 56), UiKit.PrimaryColor);
        ready.GetComponent<UIButton>()!.OnClick.AddListener(page.Ready);
        var back = UiKit.Button(panel, "TogetherBackButton", "Back", new Vector2(0.5f, 0f), new Vector2(-110, 46), new Vector2(200, 56), UiKit.SecondaryColor);
        back.GetComponent<UIButton>()!.OnClick.AddListener(page.Hide);
        var scope = panel.AddComponent<FocusScope>();
        scope.mainButton = ready.GetComponent<UIButton>();
        scope.layer = 2;
        window.SetActive(false);
        return page;
    }

    public void Show()
    {
        computers = Difficulties.Stored;
        window.SetActive(true);
        // Empties the typing buffer, so keys pressed before the page opened don't end up in a
        // field.
        TextInput.Take();
        Refresh();
    }

    public void Hide()
    {
        // A running call can't be backed out of: the page stays until InterfaceTick has taken its
        // result.
        if (calling != null)
        {
            return;
        }

        typing = Field.None;
        Close();
    }

    /// <summary>Fills the address with a game heard on the local network; joining it is still the player's Ready.</summary>
    public void Pick(int index)
    {
        // There may be fewer games than rows, so a click beyond the list changes nothing.
        if (index < found.Count)
        {
            address = found[index].Address;
            typing = Field.None;
            Refresh();
        }
    }

    protected override void Destroyed()
    {
        listener?.Dispose();
        listener = null;
    }

    /// <summary>
    /// Unlike Hide, this doesn't look at calling, so both ways of starting a game can use it.
    /// </summary>
    private void Close()
    {
        listener?.Dispose();
        listener = null;
        window.SetActive(false);
    }

    public void ToggleMode()
    {
        joining = !joining;
        typing = Field.None;
        Refresh();
    }

    /// <summary>Starts typing into a field, or, while typing into it, takes what was typed.</summary>
    public void Type(Field field)
    {
        // Characters still waiting were typed before this click; they are dropped so they don't
        // land in the newly chosen field.
        TextInput.Take();
        typing = typing == field ? Field.None : field;
        Refresh();
    }

    public void StepChoice(int by)
    {
        int count = Choices().Count;
        // The second remainder keeps a backward step in range, as C#'s % keeps the sign: with 5
        // choices, 0 - 1 gives -1, then 4, and 4 + 1 wraps to 0. The count can't be zero, because
        // Choices adds a generated board whatever else it finds.
        choice = ((choice + by) % count + count) % count;
        Refresh();
    }

    public void StepPlayers()
    {
        // Goes 2, 3, 4 and back to 2.
        players = players >= 4 ? 2 : players + 1;
        Refresh();
    }

    public void StepComputers()
    {
        // Adding 1 relies on the difficulties having consecutive values from Easy to Expert.
        computers = computers == Difficulty.Expert ? Difficulty.Easy : computers + 1;
        Refresh();
    }

    /// <summary>Hosts or joins with what the page holds; a fault in it is said on the page and nothing starts.</summary>
    public void Ready()
    {
        var start = World.Service<TogetherStart>();
        if (calling != null || start == null)
        {
            return;
        }

        typing = Field.None;
        string name = playerName.Trim().Length > 0 ? playerName.Trim() : "player";
        if (joining)
        {
            var fault = TogetherOptions.ParseAddress(address.Trim(), out var endPoint);
            if (fault != null)
            {
                // ParseAddress words its faults for the command line; "--join needs a port"
                // becomes "The address needs a port" here.
                Say(fault.Replace("--join takes", "The address is", StringComparison.Ordinal).Replace("--join needs", "The address needs", StringComparison.Ordinal));
                return;
            }

            // The options are built before the worker starts, so it reads no field of the page,
            // and typing during the call doesn't alter it.
            var options = Base() with { Together = new TogetherOptions { Address = endPoint, Name = name } };
            Say("Calling " + endPoint + "\u2026");
            // Connect can wait up to 30 seconds for a welcome. Its messages go to a writer of
            // their own and come back with the call, so only InterfaceTick touches the labels.
            calling = Task.Run(() =>
            {
                var said = new StringWriter();
                var call = TogetherJoin.Connect(options, said, out _);
                return (call, said.ToString().Trim());
            });
            return;
        }

        // NumberStyles.None accepts digits alone: "+7777" and "77 77" fail the parse, and "0" and
        // "65536" fail the range.
        if (!int.TryParse(port.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > 65535)
        {
            Say("The port is a number from 1 to 65535, not \"" + port + "\".");
            return;
        }

        // The choice sets its own level option on the base options; the seats, name, port and
        // difficulty are then added from the page.
        var hosting = Choices()[choice].Options(Base()) with { Together = new TogetherOptions { Port = number, Players = players, Name = name, Announce = announceTo }, Difficulty = computers };
        Close();
        start.Begin(hosting);
    }

    public void InterfaceTick()
    {
        TakeTyping();
        if (calling is { IsCompleted: true } done)
        {
            // Cleared before the result is read, so a call that threw doesn't leave Ready and Back
            // blocked.
            calling = null;
            // The task has completed, so this doesn't block; an exception from the worker is
            // rethrown here as itself.
            var (call, said) = done.GetAwaiter().GetResult();
            if (call == null)
            {
                Say(said.Replace("Gravelhold: ", string.Empty, StringComparison.Ordinal));
                return;
            }

            Close();
            // The call goes along with its link still open, and call.Start holds the options that
            // play the host's level.
            World.Service<TogetherStart>()?.Begin(call.Start, call);
            return;
        }

        Listen();
    }

    /// <summary>While the page joins, it lists the games announced on the local network.</summary>
    private void Listen()
    {
        if (!joining || !window.ActiveSelf)
        {
            return;
        }

        listener ??= new LocalGames.Listener(listenOn);
        var now = listener.Poll();
        // The same games in the same order need no redrawing.
        if (now.SequenceEqual(found))
        {
            return;
        }

        found = now;
        ShowFound();
    }

    private void ShowFound()
    {
        for (int i = 0; i < gameRows.Length; i++)
        {
            // With two games found, rows 0 and 1 show and row 2 hides; games beyond the last row
            // are not listed.
            bool listed = joining && i < found.Count;
            gameRows[i].Owner.SetActive(listed);
            if (listed)
            {
                var g = found[i];
                gameLabels[i].Text = g.Name + " – " + g.LevelName + " – " + g.Here.ToString(CultureInfo.InvariantCulture) + " of " + g.People.ToString(CultureInfo.InvariantCulture) + " – " + g.Address;
            }
        }

        // A listening problem is told only on an empty status line, so it can't overwrite
        // "Calling…" or a refusal.
        if (joining && found.Count == 0 && listener?.Problem != null && statusLabel.Text.Length == 0)
        {
            Say(listener.Problem + ".");
        }
    }

    /// <summary>What a game of this page keeps: the player's data where it is.</summary>
    private static LaunchOptions Base() => new() { DataDirectory = App.DataDirectory };

    private void Say(string text) => statusLabel.Text = text;

    private void TakeTyping()
    {
        // Taken even when no field is being typed into, so stray keys don't pile up for the next
        // one.
        string typed = TextInput.Take();
        if (typing == Field.None || typed.Length == 0)
        {
            return;
        }

        string text = typing switch { Field.Port => port, Field.Address => address, _ => playerName };
        foreach (char c in typed)
        {
            // Characters apply in order: "7777", a backspace and "8" give "7778". A backspace on
            // empty text does nothing, and control characters or anything past 40 characters are
            // dropped.
            if (c == TextInput.Backspace)
            {
                text = text.Length > 0 ? text[..^1] : text;
            }
            else if (text.Length < 40 && !char.IsControl(c))
            {
                text += c;
            }
        }

        switch (typing)
        {
            case Field.Port:
                port = text;
                break;
            case Field.Address:
                address = text;
                break;
            default:
                playerName = text;
                break;
        }

        Refresh();
    }

    private void Refresh()
    {
        var choices = Choices();
        // The list is rebuilt on each call and may have shrunk, for instance when a level file was
        // removed, so the old index is pulled back to the last entry.
        choice = Math.Clamp(choice, 0, choices.Count - 1);
        modeLabel.Text = joining ? "Join a game (Host instead)" : "Host a game (Join instead)";
        nameLabel.Text = "Your name: " + Shown(playerName, Field.Name);
        portLabel.Text = "Port: " + Shown(port, Field.Port);
        addressLabel.Text = "Address: " + Shown(address, Field.Address);
        levelLabel.Text = "Level: " + choices[choice].Name;
        playersLabel.Text = "People: " + players.ToString(CultureInfo.InvariantCulture);
        computersLabel.Text = "Computers on the other seats: " + Difficulties.Title(computers);
        foreach (var row in hostOnly)
        {
            row.SetActive(!joining);
        }

        foreach (var row in joinOnly)
        {
            row.SetActive(joining);
        }

        // Must come before ShowFound, which then hides the game rows and has no listener to report
        // on.
        if (!joining)
        {
            listener?.Dispose();
            listener = null;
            found = Array.Empty<LocalGame>();
        }

        ShowFound();
    }

    /// <summary>
    /// The underscore marks the field being typed into; it is only shown, not stored.
    /// </summary>
    private string Shown(string text, Field field) => typing == field ? text + "_" : text;

    /// <summary>
    /// Returns the label on the button's own object, so its Owner is the whole row that Refresh
    /// shows or hides.
    /// </summary>
    private static TextLabel Row(SceneObject panel, string name, int row, Action onClick)
    {
        var button = UiKit.Button(panel, name, string.Empty, new Vector2(0.5f, 1f), new Vector2(0, -100 - row * 64), new Vector2(560, 58), UiKit.SecondaryColor);
        button.GetComponent<UIButton>()!.OnClick.AddListener(onClick);
        return button.GetComponent<TextLabel>()!;
    }

    /// <summary>The levels a host may offer, in the order the level button steps through them.</summary>
    private static List<Choice> Choices()
    {
        // The order matters, as choice is an index into it: with 10 shipped levels, 0 to 9 are
        // those, 10 is the generated board and 11 the first own file.
        var list = new List<Choice>();
        var levels = World.FindFirst<Gravelhold>()?.levels ?? Array.Empty<Level>();
        for (int i = 0; i < levels.Length; i++)
        {
            // Level options count from 1, and being declared inside the loop gives each lambda its
            // own number.
            int number = i + 1;
            list.Add(new Choice(number.ToString(CultureInfo.InvariantCulture) + " " + levels[i].Name, o => o with { Level = number }));
        }

        // Without storage or a stored seed this is 1, and a stored zero or negative seed is raised
        // to 1.
        int seed = Math.Max(1, Modules.Storage?.GetValue(StorageIds.GeneratedSeed, 1) ?? 1);
        list.Add(new Choice("Generated board " + seed.ToString(CultureInfo.InvariantCulture), o => o with { Generate = seed }));
        foreach (var file in OwnLevels.Files())
        {
            list.Add(new Choice("Yours: " + Path.GetFileName(file), o => o with { LevelFile = file }));
        }

        return list;
    }

    /// <summary>
    /// Options returns a changed copy of the options it is given, so a choice can be listed without
    /// starting anything.
    /// </summary>
    private sealed record Choice(string Name, Func<LaunchOptions, LaunchOptions> Options);
}
