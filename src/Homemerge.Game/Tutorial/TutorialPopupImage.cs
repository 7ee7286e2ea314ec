namespace Homemerge.Game.Tutorial;

/// <summary>Which character picture the tutorial dialog shows: the index among its pictures.</summary>
public enum TutorialPopupImage
{
    VelkaDefault = 0,
    VelkaSmile = 1,
    OndriDefault = 2,
}
