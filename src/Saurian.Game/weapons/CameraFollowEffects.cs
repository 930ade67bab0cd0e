namespace Saurian.Game;

/// <summary>Follow styles of the chase camera.</summary>
public enum CameraFollowEffects { Effect1 = 0, Effect2 = 1, Effect3 = 2, Effect4 = 3, Effect5 = 4, Effect6 = 5, Effect7 = 6, Effect8 = 7 }
