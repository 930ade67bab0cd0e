/*
 * Watches for the capture key and queues a file path for the screen to save, then plays the
 * optional sound.
 */
namespace Saurian.Game;

/// <summary>F12 saves a numbered screenshot ("SceenGrab00.png", ...) in the player's data folder.</summary>
public class ScreenCap : Behaviour
{
    public KeyCode _captureKey = KeyCode.F12;
    public string _title = "SceenGrab";
    public int _index;
    public AudioSource _captureSound;

    public override void Update()
    {
        if (!Input.GetKeyDown(_captureKey)) return;
        // Two digits are a minimum: index 7 gives "07", index 123 gives "123". Numbering starts
        // from the _index field, not from files already present.
        var file = Path.Combine(runtime.persistentDataPath, _title + _index.ToString("00") + ".png");
        runtime.screen.screenshotRequests.Enqueue(file);
        _captureSound?.Play();
        _index++;
    }
}
