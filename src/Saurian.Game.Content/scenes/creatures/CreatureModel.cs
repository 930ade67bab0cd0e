using Saurian.Engine;

namespace Saurian.Game.Content;

/// <summary>Marks a built creature: which species it is and where its bones are.</summary>
public sealed class CreatureModel : Component
{
    public int speciesIndex;
    public CreatureBlueprint blueprint;
    /// <summary>The bone objects in blueprint order (index 0 is the species model object).</summary>
    public Transform[] bones = Array.Empty<Transform>();

    public CreatureSpecies species => CreatureTable.Get(speciesIndex);
    public Transform? Bone(string name)
    {
        int i = blueprint?.BoneIndex(name) ?? -1;
        return i >= 0 && i < bones.Length ? bones[i] : null;
    }
}
