namespace Saurian.Game;

/// <summary>
/// Which of the audio manager's voices a species uses and how high it sits, so every species sounds
/// like itself when it is alerted, charges, is hurt and dies. Sits on the creature's body.
/// </summary>
public class CreatureVoice : Behaviour
{
    public enum Kind { Alert, Charge, Hurt, Death }

    public int Species = -1;

    // per species: the call (alert and death), the charge roar, and the pitch of the throat
    static readonly (string call, string charge, float pitch)[] Table =
    {
        ("Sound_Steg", "Sound_Steg", 0.8f),           // Anky
        ("Sound_Para", "Sound_Para", 0.62f),          // Brach
        ("Sound_DinoAttack", "Sound_DinoAttack", 1.9f), // Comp
        ("Sound_DinoAttack", "Sound_DinoAttack", 1.25f), // Dilo
        ("Sound_Tric", "Sound_Tric", 1.3f),           // Dime
        ("Sound_Para", "Sound_DinoAttack", 1.55f),    // Ovi
        ("Sound_DinoAttack", "Sound_DinoAttack", 1.6f), // Ptera
        ("Sound_DinoAttack", "Sound_DinoAttack", 1.1f), // Rap
        ("Sound_tirano", "Sound_tirano", 1f),         // Rex
        ("Sound_tirano", "Sound_Carnotaurus", 0.9f),  // Spino
        ("Sound_Steg", "Sound_Steg", 1f),             // Steg
        ("Sound_Tric", "Sound_Tric", 1f),             // Tric
        ("Sound_Para", "Sound_Para", 1f),             // Para
        ("Sound_Carnotaurus", "Sound_Carnotaurus", 1f), // Carnotaurus
    };

    /// <summary>The sound object and the pitch a species uses for a kind of call; unknown species use the plain objects.</summary>
    public static (string field, float pitch) For(int species, Kind kind)
    {
        if ((uint)species >= (uint)Table.Length)
            return (kind == Kind.Hurt ? "Sound_DinoHurt" : "Sound_DinoAttack", 1f);
        var (call, charge, pitch) = Table[species];
        return kind switch
        {
            Kind.Alert => (call, pitch),
            Kind.Charge => (charge, pitch),
            Kind.Hurt => ("Sound_DinoHurt", pitch),
            // the death call sinks a little below the living voice
            _ => (call, pitch * 0.88f),
        };
    }
}
