namespace Homemerge.Game.Tasks;

/// <summary>Which icon a task bubble shows: the index among the bubble's icons.</summary>
public enum TaskIcon
{
    Hammer = 0,
    Brush = 1,
    Box = 2,
}
