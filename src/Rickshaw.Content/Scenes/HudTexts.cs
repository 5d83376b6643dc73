using Rickshaw.Content.DataFiles;

namespace Rickshaw.Content.Scenes;

/// <summary>The words of the gameplay screen (labels, panel titles, buttons), read from data/hud.json.</summary>
public sealed class HudTexts : IValidated
{
    public const string FileName = "hud.json";

    public string SecondsLeft = "";
    public string LowFuel = "";
    public string SpeedUnit = "";
    public string StartEngine = "";
    public string ParkingHint = "";
    public string KeyHints = "";
    /// <summary>The keys named under the pause, help and reset buttons' icons.</summary>
    public string PauseKey = "";
    public string HelpKey = "";
    public string ResetKey = "";
    public string Refuelling = "";
    public string Delivered = "";
    public string NextLevel = "";
    /// <summary>The next button and the line under the title after the last story level, which leads back to the first.</summary>
    public string FromTheStart = "";
    public string StoryDone = "";
    public string Restart = "";
    public string MainMenu = "";
    public string Failed = "";
    public string TryAgain = "";
    public string Paused = "";
    public string PausedLine = "";
    public string Resume = "";
    public string NextPassenger = "";
    public string NextPassengerLine = "";
    public string Continue = "";
    public string ShiftOver = "";
    public string ShiftFares = "";
    public string ShiftCoins = "";
    public string ShiftDistance = "";
    public string NewShift = "";
    public string ShiftCaption = "";
    public string ShiftTip = "";
    public string TurnLeft = "";
    public string TurnRight = "";
    public string TurnRound = "";
    /// <summary>Follows a turn's words with its distance ahead, which takes the place of "{0}".</summary>
    public string TurnInMetres = "";
    public string TurnNow = "";

    public static HudTexts Load() => DataFile.Load<HudTexts>(FileName);

    /// <summary>
    /// Runs lazily: nothing is checked until the caller enumerates the result, and no problems
    /// means an empty sequence. For TurnInMetres, "in {0} m" passes, while "in {0:0} m" fails
    /// because it doesn't contain the exact "{0}". A blank TurnInMetres gives two messages, one
    /// from each check.
    /// </summary>
    public IEnumerable<string> Validate()
    {
        foreach (var (field, value) in Fields())
            if (string.IsNullOrWhiteSpace(value)) yield return $"hud: {field}: is empty";
        // The distance goes in through a format: any other brace would stop the level from starting.
        if (!TurnInMetres.Contains("{0}") || TurnInMetres.Replace("{0}", "").IndexOfAny(['{', '}']) >= 0)
            yield return $"hud: {nameof(TurnInMetres)}: \"{TurnInMetres}\" must hold the distance as {{0}} and no other braces";
    }

    private IEnumerable<(string, string)> Fields() =>
    [
        (nameof(SecondsLeft), SecondsLeft),
        (nameof(LowFuel), LowFuel),
        (nameof(SpeedUnit), SpeedUnit),
        (nameof(StartEngine), StartEngine),
        (nameof(ParkingHint), ParkingHint),
        (nameof(KeyHints), KeyHints),
        (nameof(PauseKey), PauseKey),
        (nameof(HelpKey), HelpKey),
        (nameof(ResetKey), ResetKey),
        (nameof(Refuelling), Refuelling),
        (nameof(Delivered), Delivered),
        (nameof(NextLevel), NextLevel),
        (nameof(FromTheStart), FromTheStart),
        (nameof(StoryDone), StoryDone),
        (nameof(Restart), Restart),
        (nameof(MainMenu), MainMenu),
        (nameof(Failed), Failed),
        (nameof(TryAgain), TryAgain),
        (nameof(Paused), Paused),
        (nameof(PausedLine), PausedLine),
        (nameof(Resume), Resume),
        (nameof(NextPassenger), NextPassenger),
        (nameof(NextPassengerLine), NextPassengerLine),
        (nameof(Continue), Continue),
        (nameof(ShiftOver), ShiftOver),
        (nameof(ShiftFares), ShiftFares),
        (nameof(ShiftCoins), ShiftCoins),
        (nameof(ShiftDistance), ShiftDistance),
        (nameof(NewShift), NewShift),
        (nameof(ShiftCaption), ShiftCaption),
        (nameof(ShiftTip), ShiftTip),
        (nameof(TurnLeft), TurnLeft),
        (nameof(TurnRight), TurnRight),
        (nameof(TurnRound), TurnRound),
        (nameof(TurnInMetres), TurnInMetres),
        (nameof(TurnNow), TurnNow),
    ];
}
