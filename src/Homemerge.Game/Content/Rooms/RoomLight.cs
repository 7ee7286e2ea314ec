using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Game.Content.Rooms;

/// <summary>The light a room is drawn with: the sun's direction of travel and colour, the ambient fill, the sky.</summary>
public sealed record RoomLight(Vector3 direction, Color color, Color ambient, Color sky);
