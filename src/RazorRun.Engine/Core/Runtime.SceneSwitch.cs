using System.Diagnostics;

namespace RazorRun.Engine;

// Staged scene switches: with StagedLoads set, a load asked for during a frame does not happen at that frame's end
// but over the host's next few calls to AdvanceSwitch, between frames, so that no single frame carries the whole
// switch. The steps and their order are those of a load in one go (the scene's tree is read, the old scene torn
// down, the new objects woken root by root in file order, then the level-loaded and start hooks), and no frame runs
// in between, so a game plays out the same whichever way its scenes load.
public sealed partial class Runtime
{
    private enum SwitchStage { Build, Collect, Wake, Conclude }

    private sealed class PendingSwitch
    {
        public string Name = "";
        public int Index;
        public SwitchStage Stage;
        public Scene? Next;
        public bool OldGone, Activated;
        public int Root;
        public long Phase;
    }

    private PendingSwitch? _switch;

    /// <summary>
    /// When set, a scene load asked for during a frame is made over the following calls to <see cref="AdvanceSwitch"/>
    /// instead of at the frame's end; <see cref="Tick"/> finishes a switch still under way before its frame. A load
    /// asked for outside a frame still happens at once. Off by default: a headless run loads in one frame.
    /// </summary>
    public bool StagedLoads { get; set; }

    /// <summary>
    /// Roughly how long one call to <see cref="AdvanceSwitch"/> goes on taking further steps; a step that has begun
    /// always ends, so a single creation hook that takes longer makes a longer call. The default leaves a frame room
    /// for its drawing within a tenth of a second.
    /// </summary>
    public TimeSpan SwitchSliceBudget { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>True while a staged switch has steps left: the host calls <see cref="AdvanceSwitch"/> instead of ticking.</summary>
    public bool IsSwitching => _switch != null;

    /// <summary>
    /// Takes the next steps of a staged switch, about <see cref="SwitchSliceBudget"/>'s worth: reading the new scene
    /// and tearing down the old one; collecting the old scene's garbage; waking the new objects; their level-loaded
    /// and start hooks. Returns true while steps are left. Without a switch under way it does nothing.
    /// </summary>
    public bool AdvanceSwitch()
    {
        if (_switch == null) return false;
        _current = this;
        bool wasInFrame = _inFrame;
        _inFrame = true;
        try
        {
            long until = Stopwatch.GetTimestamp() + (long)(SwitchSliceBudget.TotalSeconds * Stopwatch.Frequency);
            // A step is taken whole, and the next one only while the slice has room.
            do Step(_switch, until);
            while (_switch != null && Stopwatch.GetTimestamp() < until);
        }
        finally { _inFrame = wasInFrame; }
        return _switch != null;
    }

    private void FinishSwitch()
    {
        bool wasInFrame = _inFrame;
        _inFrame = true;
        try
        {
            while (_switch != null) Step(_switch, long.MaxValue);
        }
        finally { _inFrame = wasInFrame; }
    }

    private void BeginSwitch(string? name, int index)
    {
        _switch = new PendingSwitch { Name = name ?? Scenes.NameAt(index)!, Index = index };
    }

    // A request from outside a frame while a switch is under way: before any new object woke, the switch takes the
    // new scene instead (a tree already read is dropped unwoken). Once objects woke the switch ends first and the
    // request loads as any request from outside a frame does. Returns true when the request was taken.
    private bool Retarget(string? name, int index)
    {
        var s = _switch!;
        if (s.Activated)
        {
            FinishSwitch();
            return false;
        }
        s.Name = name ?? Scenes.NameAt(index)!;
        s.Index = index;
        s.Next = null;
        s.Stage = SwitchStage.Build;
        return true;
    }

    private void Step(PendingSwitch s, long until)
    {
        switch (s.Stage)
        {
            case SwitchStage.Build:
                LoadProfile?.Begin(s.Name);
                s.Phase = Stopwatch.GetTimestamp();
                s.Next = BuildTree(s.Name, s.Index, ref s.Phase);
                if (s.Next == null)
                {
                    // The active scene stays; if the old one is already gone, the switch that tore it down stays
                    // the one that failed, and the game goes on in the empty scene it left.
                    if (s.OldGone) ActivateEmpty();
                    EndSwitch();
                    return;
                }
                if (!s.OldGone)
                {
                    TearDownOld(ref s.Phase);
                    s.OldGone = true;
                }
                s.Stage = SwitchStage.Collect;
                return;
            case SwitchStage.Collect:
                // The old scene's objects are garbage now: collected here, in one go, and the new scene is then
                // built without a collection in its way (see SwitchCollector).
                SwitchCollector.Collect();
                if (LoadProfile is { } p) p.CollectMs = Lap(ref s.Phase);
                s.Stage = SwitchStage.Wake;
                return;
            case SwitchStage.Wake:
                if (!s.Activated)
                {
                    Activate(s.Next!);
                    s.Activated = true;
                }
                s.Root = WakeRoots(s.Root, until);
                if (s.Root < _roots.Count || _loadWork.Count > 0) return;
                if (LoadProfile is { } q) q.CreationHooksMs = Lap(ref s.Phase);
                s.Stage = SwitchStage.Conclude;
                return;
            default:
                Conclude(s.Next!, s.Index, ref s.Phase);
                FlushDestroys();
                // As after a load at a frame's end: the new objects start before the first picture of them.
                RunPendingStarts();
                Store.FlushIfDirty();
                EndSwitch();
                return;
        }
    }

    // The switch is over, and with it the frame whose end asked for it.
    private void EndSwitch()
    {
        _switch = null;
        EndFrameState();
    }

    // A retargeted switch whose new scene failed after the old one was torn down: the kept objects go on in an
    // empty scene rather than in none.
    private void ActivateEmpty()
    {
        var empty = new Scene(this, "Empty", -1);
        Activate(empty);
        for (int i = 0; i < _roots.Count; i++) LifecycleOps.RefreshTree(_roots[i]);
        _kept.Clear();
        _roots.Clear();
    }
}
