namespace Homemerge.Game.Tasks;

/// <summary>A task's title, description and bubble icon in one home; a null field is the task's shared one.</summary>
public sealed record TaskLook(string? title, string? desc, TaskIcon? taskIcon);
