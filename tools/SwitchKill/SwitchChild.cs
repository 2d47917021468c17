using Engine;
using Engine.Storage;
using Engine.UI;
using Ostrel;
using Tessel;
using Tessel.Harness;

namespace SwitchKill;

/// <summary>
/// The player: the real game started headless on the run's data folder, played as a player would
/// (volleys at random angles, now and then a level played to its end, the results screen's next
/// level) and switched between the two accounts from the social login, the sign-in picker answered
/// after a random wait during which play goes on. It prints "launched P end" when a start reached the
/// level scene with its save read, and "ack P end" for what the game showed of the account at a start
/// or whenever it changed while the save could take it, once the writes staged up to then are on disk
/// (P: account id, unlocked levels, gems). With <c>verify</c> it stops after the first "launched".
/// </summary>
public sealed class SwitchChild
{
    /// <summary>Frames between two moves of the player.</summary>
    public const int FramesPerMove = 6;

    /// <summary>Most frames of play after a start before the switch is asked for.</summary>
    public const int MaxFramesBeforeSwitch = 900;

    /// <summary>Most frames the sign-in picker waits for the player.</summary>
    public const int MaxPickerFrames = 300;

    /// <summary>Chance that a move ends the level as a win instead of a volley.</summary>
    public const double WinChance = 0.08;

    private readonly Random _random;
    private readonly TextWriter _out = Console.Out;
    private MEntry? _entry;
    private Progress _shown;
    private long _switchAt = -1;
    private long _pickAt = -1;
    private long _frame;
    private readonly Queue<(long sequence, Progress shown)> _unsaved = new();

    private SwitchChild(int seed) => _random = new Random(seed);

    public static int Run(string folder, bool verify, int seed)
    {
        Console.Out.WriteLine("start" + SaveKill.ChildProcess.EndWord);
        Console.Out.Flush();
        Log.SetSink(new StderrSink());
        MFBModule.sdk = new DesktopSocialSdk(Accounts.TokenOf);
        var runtime = Tessel.Program.Start(HostOptions.Parse(["--headless", "--data", folder]));
        var child = new SwitchChild(seed);
        while (!runtime.HasQuit)
        {
            GameHost.HeadlessFrame(runtime);
            if (child.AfterFrame() && verify) return 0;
        }
        return 1;
    }

    // True in the frame a start reached the level scene with its save read.
    private bool AfterFrame()
    {
        _frame++;
        if (VEntry.instance is not MEntry { gamingSceneEntered: true } entry || entry.GetModule<MArchiveModule>() is not { IsWarmingUp: false } archive)
            return false;
        var launched = false;
        if (!ReferenceEquals(entry, _entry))
        {
            _entry = entry;
            _shown = Progress.Of(archive);
            Say("launched ", _shown);
            _unsaved.Enqueue((StorageWriter.LastSequence, _shown));
            _switchAt = _frame + _random.Next(MaxFramesBeforeSwitch);
            _pickAt = -1;
            launched = true;
        }
        else if (!archive.IsSwitching && Progress.Of(archive) is var now && now != _shown)
        {
            _shown = now;
            _unsaved.Enqueue((StorageWriter.LastSequence, now));
        }
        // What the game shows counts as acknowledged once the writes staged up to then are on disk.
        while (_unsaved.TryPeek(out var due) && due.sequence <= StorageWriter.DurableSequence) Say("ack ", _unsaved.Dequeue().shown);
        if (archive.IsSwitching || _frame % FramesPerMove != 0) return launched;
        Move(entry, archive);
        return launched;
    }

    // One move on the topmost screen, as a player's press would land there.
    private void Move(MEntry entry, MArchiveModule archive)
    {
        var ui = V.UIModule();
        // The sign-in picker stands above the waiting screen the switch opened before it.
        var top = ui?.GetPanel<MSocialPickerPanel>() is { isOpened: true } signIn ? signIn : ui?.GetTopPanel();
        if (_switchAt >= 0 && _frame >= _switchAt && top is not (MWaitingPanel or MConfirmPanel or MSocialPickerPanel))
        {
            // Asked from whatever screen is up, as the player screen's login button would be.
            _switchAt = -1;
            entry.GetModule<MFBModule>()?.OnLogin(null);
            return;
        }
        switch (top)
        {
            case MConfirmPanel confirm:
                Press(confirm, "left_button");
                break;
            case MSocialPickerPanel picker:
                // The level goes on under the picker: balls in flight end their volley.
                if (_pickAt < 0) _pickAt = _frame + _random.Next(MaxPickerFrames);
                if (_frame < _pickAt)
                {
                    // As when the volley still in flight breaks the last block.
                    if (LevelEnd.ReadyScene() is not null && _random.NextDouble() < WinChance) LevelEnd.Win(1f);
                    break;
                }
                _pickAt = -1;
                Press(picker, "account" + Accounts.PickerIndex(Accounts.Other(archive.bind_platform_id)) + "_button");
                break;
            case MOverPanel over:
                Press(over, "continue_button");
                break;
            case MGameStartPanel start:
                Press(start, "play_button");
                break;
            case MHomePanel home:
                Press(home, "play_button");
                break;
            case MGamePanel:
                Play(_random);
                break;
            case MWaitingPanel or MErrorTipPanel or null:
                break;
            case { isOpened: true } other:
                Press(other, "close_button");
                break;
        }
    }

    // On the level's screen: a volley at a random angle, now and then the level played to its end.
    private static void Play(Random random)
    {
        if (LevelEnd.ReadyScene() is not { ballMgr: { } balls }) return;
        if (random.NextDouble() < WinChance) LevelEnd.Win(1f);
        else balls.ShootBall(20f + 140f * (float)random.NextDouble(), balls.aimStrategy);
    }

    // A press on a panel's button as its click would run it; a button that is missing or switched off is not pressed.
    private static void Press(VPanel panel, string button)
    {
        if (panel.gameobject?.Transform.FindDeep(button)?.GameObject.GetComponent<Button>() is { } found && found.IsInteractable())
            found.OnClick.Invoke();
    }

    private void Say(string head, Progress progress)
    {
        _out.WriteLine(head + progress.Line + SaveKill.ChildProcess.EndWord);
        _out.Flush();
    }

    // The game's log goes to stderr only when SWITCHKILL_LOG is set; stdout carries the lines the run reads.
    private sealed class StderrSink : ILogSink
    {
        private readonly bool _on = Environment.GetEnvironmentVariable("SWITCHKILL_LOG") is not null;

        public void Write(LogLevel level, string message)
        {
            if (_on) Console.Error.WriteLine(level + " " + message);
        }
    }
}
