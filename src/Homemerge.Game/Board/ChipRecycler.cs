using Homemerge.Engine.Pooling;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>
/// Keeps what removed chips were made of for the chips made next, so a drop or a merge copies
/// no template. A new chip's own object and its <see cref="Chip"/> are always new: a removed
/// chip stays dead for whatever still holds it. Its pictures, badge and overlays come back
/// put into the template's state.
/// </summary>
public sealed class ChipRecycler
{
    /// <summary>Removed chips whose objects are kept at most; a cleared board gives back more.</summary>
    private const int Kept = 16;

    private readonly RecyclingTemplate chips;
    private readonly GameObject? partPrototypes;
    private readonly Transform holder;
    private readonly Dictionary<string, ObjectPool> parts = new();

    public ChipRecycler(GameObject template, GameObject? partPrototypes)
    {
        var holderObject = new GameObject("RecycledChips", template.Transform.Parent, isUi: true);
        holderObject.SetActive(false);
        holder = holderObject.Transform;
        chips = new RecyclingTemplate(template, holder, Kept);
        this.partPrototypes = partPrototypes;
    }

    /// <summary>A copy of the chip template under the template's (inactive) holder.</summary>
    public Chip newChip()
    {
        var copy = chips.Instantiate(chips.Template.Transform.Parent);
        copy.Name = "Chip";
        return copy.GetComponent<Chip>()!;
    }

    /// <summary>A copy of an overlay's prototype, hidden, under a chip.</summary>
    public GameObject newPart(string name, Transform chip) => partPool(name).Take(chip);

    /// <summary>The prototype an overlay is copied from.</summary>
    public GameObject partPrototype(string name) => partPool(name).Prototype;

    /// <summary>Destroys a removed chip, keeping its parts for the next chips.</summary>
    public void recycle(Chip chip)
    {
        foreach (var name in Chip.PartNames)
            if (chip.takePart(name) is { } part) partPool(name).Give(part);
        chips.Destroy(chip.GameObject);
    }

    private ObjectPool partPool(string name)
    {
        if (parts.TryGetValue(name, out var pool)) return pool;
        var prototype = partPrototypes?.Transform.Find(name)
            ?? throw new InvalidOperationException("no chip part " + name + " beside the chip template");
        pool = new ObjectPool(prototype.GameObject, holder, Kept);
        parts[name] = pool;
        return pool;
    }
}
