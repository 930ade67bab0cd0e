namespace Saurian.Game;

/// <summary>Hit-tag names of the species ("Rap" gives "Rap_Body" and "Rap_Head"; the flyer has the single tag "Ptera").</summary>
public static class SpeciesTags
{
    public static readonly string[] Prefix =
    {
        "Anky", "Brach", "Comp", "Dilo", "Dime", "Ovi", "Ptera", "Rap", "Rex", "Spino", "Steg", "Tric", "Para", "Carnotaurus",
    };

    public static string Body(int s) => s == Species.Ptera ? "Ptera" : Prefix[s] + "_Body";
    /// <summary>The head tag, or null for species without one.</summary>
    public static string? Head(int s) => s == Species.Ptera || s == Species.Dime ? null : Prefix[s] + "_Head";
}
