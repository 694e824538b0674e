using Engine.Scenes;
using Engine.Ui;

namespace App.Navigation;

/// <summary>One certificate family on the choice screen: its id, its exclusivity group and its display name.</summary>
public sealed class ToggleIds : SceneComponent
{
    /// <summary>The family id saved in the user's list ("r489", …, "aiprc").</summary>
    public string ID { get; set; } = "";

    /// <summary>Within a kind (AIPR or not), two toggles of different groups cannot both be on.</summary>
    public string group { get; set; } = "";

    /// <summary>Display name used in the confirmation message.</summary>
    public string nomJoli { get; set; } = "";

    /// <summary>The scene's choice screen, found among the parents when the toggle starts.</summary>
    public ChoixPermis? cp { get; private set; }

    /// <summary>An AIPR family (its id contains "aipr").</summary>
    public bool IsAipr => ID.Contains("aipr", StringComparison.Ordinal);

    public Toggle Toggle => GetComponent<Toggle>() ?? throw new InvalidOperationException($"The family toggle '{Object.Name}' has no toggle.");

    protected override void Start()
    {
        cp = GetComponentInParent<ChoixPermis>();
        if (cp != null)
        {
            var screen = cp;
            Toggle.OnValueChanged.Add(_ => screen.OnToggleValueChanged(this));
        }
    }
}
