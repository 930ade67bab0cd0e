namespace Saurian.Game;

/// <summary>
/// The shooting effect on an enemy's gun: while <see cref="Is_Shooting"/> is set the muzzle flashes and
/// smokes; each new shot plays the report and tells the level it was fired.
/// </summary>
public class EnemyGunShoot : Behaviour
{
    public bool Is_Shooting;
    public ParticleSystem? Flash;
    public ParticleSystem? Smoke;
    public AudioSource? Report;
    /// <summary>Told of every shot (the level decides what it does to the player).</summary>
    public Action<EnemyGunShoot>? Fired;
    public int shots;

    bool was;

    public override void Update()
    {
        if (Is_Shooting)
        {
            Flash?.Emit(2);
            if (!was)
            {
                shots++;
                Smoke?.Emit(6);
                Report?.Play();
                Fired?.Invoke(this);
            }
        }
        was = Is_Shooting;
    }
}
