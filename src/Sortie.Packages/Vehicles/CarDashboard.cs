using Sortie.Engine.Core;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// The car's on-screen dashboard: record, replay and neutral buttons bound to <see cref="Record"/>,
/// <see cref="Replay"/> and <see cref="Neutral"/>. A press counts only while there is an active car;
/// it is first announced (<see cref="onButtonPressed"/>, then <see cref="ButtonPressed"/>), then the
/// button acts on the car. Main thread only.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class CarDashboard : Component
{
    /// <summary>The car the buttons act on; when unset, the first active, enabled car in the scene.</summary>
    public CarController? car;

    /// <summary>Called on each counted press, before the button acts, with the button's name ("RecordBtn", "ReplayBtn", "NeutralBtn").</summary>
    public List<MethodBinding> onButtonPressed = new();

    /// <summary>Raised on each counted press, before the button acts.</summary>
    public event Action<CarDashboardButton>? ButtonPressed;

    /// <summary>The car the buttons would act on now, or null.</summary>
    public CarController? ActiveCar
    {
        get
        {
            if (car) return car!.IsActiveAndEnabled ? car : null;
            if (Object.Runtime is not { } rt) return null;
            foreach (var c in rt.FindAll<CarController>())
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    public void Record() => Press(CarDashboardButton.Record);

    public void Replay() => Press(CarDashboardButton.Replay);

    public void Neutral() => Press(CarDashboardButton.Neutral);

    /// <summary>The name a press is announced with.</summary>
    public static string ButtonName(CarDashboardButton button) => button switch
    {
        CarDashboardButton.Record => "RecordBtn",
        CarDashboardButton.Replay => "ReplayBtn",
        _ => "NeutralBtn",
    };

    public void Press(CarDashboardButton button)
    {
        var target = ActiveCar;
        if (target is null) return;

        var name = ButtonName(button);
        for (int i = 0; i < onButtonPressed.Count; i++)
            onButtonPressed[i]?.Invoke(name);
        ButtonPressed?.Invoke(button);

        switch (button)
        {
            case CarDashboardButton.Record: target.ToggleRecording(); break;
            case CarDashboardButton.Replay: target.ToggleReplay(); break;
            default: target.StopRecordAndReplay(); break;
        }
    }
}
