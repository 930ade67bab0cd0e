namespace Saurian.Game;

/// <summary>
/// A purchase made in the rifle shop: the win jingle, a burst of coins from the main button, the new
/// rifle turning into view on the pedestal (growing in while it spins down to its resting turn) and
/// a line saying it is the player's.
/// </summary>
public class GunCelebration : Behaviour
{
    /// <summary>The burst's coins, laid out round the point they fly from; hidden between bursts.</summary>
    public Image[] coins = Array.Empty<Image>();
    public Text banner;
    public float burstTime = 0.9f;
    public float spinFrom = 900f;
    public float turnInTime = 1.6f;

    /// <summary>How many purchases it has celebrated (for tests and the log).</summary>
    public int played;

    readonly Dictionary<Rotateobject, float> restingSpin = new();

    public void Play(GameObject model, string rifleName)
    {
        played++;
        Sound_Manager.PlayIfPresent(s => s.Sound_Win);
        Burst();
        if (model != null) TurnIn(model);
        if (banner != null)
        {
            banner.text = MenuNotice.Text(Localisation.ObserverTextKeys.BuyDone, "{0} is yours!", rifleName);
            banner.gameObject.SetActive(true);
            var t = banner.transform;
            t.DOKill(true);
            banner.DOKill(true);
            banner.color = banner.color.WithAlpha(1f);
            t.localScale = new Vector3(0.6f);
            t.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
            banner.DOFade(0f, 0.5f).SetDelay(2f).OnComplete(() => banner.gameObject.SetActive(false));
        }
    }

    void Burst()
    {
        var rnd = runtime.cosmeticRandom;
        for (int i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            if (c == null) continue;
            var r = c.rectTransform;
            r.DOKill(true);
            c.DOKill(true);
            c.gameObject.SetActive(true);
            r.anchoredPosition = Vector2.Zero;
            r.localScale = new Vector3(0.5f);
            c.color = c.color.WithAlpha(1f);
            // a fan thrown mostly upwards
            float a = (i + rnd.Range(-0.4f, 0.4f)) / Math.Max(1, coins.Length - 1) * MathF.PI * 0.9f + MathF.PI * 0.05f;
            float d = rnd.Range(140f, 260f);
            var to = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.9f + 40f);
            float time = burstTime * rnd.Range(0.8f, 1.15f);
            r.DOAnchorPos(to, time).SetEase(Ease.OutCubic);
            r.DOScale(rnd.Range(0.9f, 1.2f), time * 0.5f).SetEase(Ease.OutBack);
            var coin = c;
            c.DOFade(0f, time * 0.45f).SetDelay(time * 0.55f).OnComplete(() => coin.gameObject.SetActive(false));
        }
    }

    void TurnIn(GameObject model)
    {
        var t = model.transform;
        t.DOKill(true);
        t.localScale = new Vector3(0.05f);
        t.DOScale(1f, turnInTime * 0.7f).SetEase(Ease.OutBack);
        var spin = model.GetComponent<Rotateobject>();
        if (spin == null) return;
        Tweens.Kill(spin, true);
        if (!restingSpin.TryGetValue(spin, out float rest)) restingSpin[spin] = rest = spin.speed;
        Tweens.Float(spinFrom, rest, turnInTime, v => spin.speed = v).SetEase(Ease.OutCubic).SetTarget(spin);
    }
}
