namespace Curbline.Platform;

/// <summary>Records the runtime's input frame by frame onto an <see cref="InputTape"/> between
/// <see cref="Begin"/> and <see cref="End"/>, reading each frame as it is latched. The frame running now is
/// held back until the next one is latched, so a recording can end without it (<see cref="End(bool)"/>).</summary>
public sealed class InputRecorder : IRuntimeSystem
{
    private readonly GameRuntime runtime;
    private readonly InputFrame frame;
    private InputTape? tape;

    private InputRecorder(GameRuntime runtime)
    {
        this.runtime = runtime;
        frame = new InputFrame(runtime.Input.AxisNames.Count);
        runtime.Input.Latched += OnLatched;
    }

    public static InputRecorder Of(GameRuntime runtime) => runtime.GetSystem(static r => new InputRecorder(r));

    public bool IsRecording => tape is not null;

    /// <summary>Starts a new tape with the frame that is running now (its input is already latched), so a
    /// replay that starts where this frame started sees everything this run saw.</summary>
    public void Begin()
    {
        tape = new InputTape(frame.Virtual.Length);
        runtime.Input.Capture(frame);
        frame.Dt = runtime.Time.UnscaledDeltaTime;
    }

    /// <summary>Stops recording; returns the tape, or null when nothing was being recorded. Without
    /// <paramref name="withThisFrame"/> the tape ends with the frame before this one: the input that ended
    /// the run (a restart, say) is not played again.</summary>
    public InputTape? End(bool withThisFrame = true)
    {
        var done = tape;
        if (done is not null && withThisFrame)
        {
            frame.StepsCut = runtime.LastFrameStepsCut;
            done.Append(frame);
        }
        tape = null;
        return done;
    }

    private void OnLatched(float dt)
    {
        if (tape is null) return;
        // The frame before this one has run all its steps by now.
        frame.StepsCut = runtime.LastFrameStepsCut;
        tape.Append(frame);
        runtime.Input.Capture(frame);
        frame.Dt = dt;
    }

    void IRuntimeSystem.Shutdown() => runtime.Input.Latched -= OnLatched;
}
/// <summary>Plays a tape into a runtime: before each step the frame's recorded input replaces the backend's,
/// and the step takes the recorded frame time.</summary>
public sealed class InputPlayback(InputTape tape)
{
    private readonly IEnumerator<InputFrame> frames = tape.Frames().GetEnumerator();

    public int FramesPlayed { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>Applies the next frame's input to <paramref name="runtime"/> and returns its frame time; null
    /// when the tape has ended.</summary>
    public float? Next(GameRuntime runtime)
    {
        if (Finished || !frames.MoveNext())
        {
            Finished = true;
            return null;
        }
        runtime.Input.Apply(frames.Current);
        // The steps as recorded: cut where the recording's wall clock cut them, never by this run's.
        runtime.NextFrameStepLimit = frames.Current.StepsCut ?? int.MaxValue;
        FramesPlayed++;
        return frames.Current.Dt;
    }

    /// <summary>Steps <paramref name="runtime"/> through the rest of the tape.</summary>
    public void PlayToEnd(GameRuntime runtime)
    {
        while (Next(runtime) is { } dt && !runtime.QuitRequested) runtime.Step(dt);
    }
}
