using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>The one place the host asks for the game's scenes and where to begin.</summary>
public static class GameBoot
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene = BootScenes.Boot;

    /// <summary>Registers every scene of the game with the runtime, in build order.</summary>
    public static void Register(Runtime rt)
    {
        LanguageTable.BuiltInEnglish = Localisation.LanguageFallback.English;
        // house ads show the picture of what they promote
        AdPresenter.artFor = kind => UiArt.IconSprite(kind switch
        {
            "region" => UiArt.Icon.Globe,
            "rifle" => UiArt.Icon.Bullet,
            "bonus" => UiArt.Icon.Gift,
            "viewer" => UiArt.Icon.Eye,
            _ => UiArt.Icon.Target,
        }, 256);
        // build indexes: 0 boot, 1 splash, 2 loading, then the menus and the hunts
        BootScenes.Register(rt);
        MenuScenes.Register(rt);
        HuntScenes.Register(rt);
        ViewerScene.Register(rt);
    }
}
