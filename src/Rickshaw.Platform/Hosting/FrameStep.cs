using Rickshaw.Platform.Ui;

namespace Rickshaw.Platform.Hosting;

/// <summary>
/// One frame of the game as every host runs it (the test host, the program's headless run and the
/// window); hosts differ only in their clock, their input source and whether they draw. A frame,
/// in this order:
/// 1. input is sampled, so a key pressed before the frame acts in this frame's physics;
/// 2. physics steps for the scaled time accumulated, the frame's share being at most
///    <see cref="Engine.MaxGameSecondsPerFrame"/>; each step: each-physics-step moments, then the
///    physics world, which delivers trigger and collision moments (a component touched before its
///    first at-start moment has run is started there and then, so it never hears of a contact
///    unready);
/// 3. at-start moments of components that became active since the last frame;
/// 4. each-frame moments;
/// 5. timed sequences whose waits are over resume, then scheduled calls that are due run;
/// 6. after-each-frame moments;
/// 7. destroys and the scene load asked for during the frame are applied;
/// 8. the widgets of the (new) active scene are laid out for the screen, the dialog in front last;
///    while it is a modal one, the next frame's moments read no input;
/// 9. the pointer and the shortcut inputs press, drag and hover those widgets: what a press
///    changes is seen by the next frame's moments;
/// 10. the quit check: whether the game asked to end.
/// Within each moment components run in the order their types declare
/// (<see cref="Scenes.RunsBeforeAttribute"/>), never by when they were created.
/// Steps 1 to 7 are <see cref="Engine.Frame"/>. After this returns, a window host draws, showing
/// moving bodies carried on past the last step by <see cref="Timing.GameTime.SinceStep"/>; scene
/// objects themselves always hold the poses physics gave them.
/// </summary>
public sealed class FrameStep(Engine engine)
{
    public Engine Engine { get; } = engine;
    public UiLayout Layout { get; } = new();
    public UiPointer Pointer { get; } = new();

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> on a screen of the given size;
    /// false once the game has asked to end.</summary>
    public bool Run(float realDeltaSeconds, float screenWidth = UiLayout.ReferenceWidth, float screenHeight = UiLayout.ReferenceHeight)
    {
        Engine.Frame(realDeltaSeconds);
        Layout.Build(Engine.ActiveScene!, screenWidth, screenHeight);
        Engine.Input.HeldByDialog = Layout.Front is { Modal: true };
        Pointer.Update(Engine, Layout);
        return !Engine.Services.QuitRequested;
    }
}
