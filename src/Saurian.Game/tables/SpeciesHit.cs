namespace Saurian.Game;

/// <summary>
/// One hit zone of a species: the tag on its colliders and what a killing hit there does. Damage is the
/// same for every gun.
/// </summary>
/// <param name="HeadShot">The kill is announced "HeadShot" and paid as one (else "BodyShot").</param>
/// <param name="KillSound">The kill plays <c>Sound_Carnotaurus</c>.</param>
public sealed record SpeciesHit(string Tag, int Damage, bool HeadShot, bool KillSound)
{
    public string Announcement => HeadShot ? "HeadShot" : "BodyShot";
}
