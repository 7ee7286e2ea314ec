/*
 * Selects the tween Anim.start builds; an unhandled value starts none.
 */
namespace Homemerge.Game.Ui;

public enum AnimType
{
    Size = 0,
    Alpha = 1,
    Rotate = 2,
    UpDown = 3,
    ToRight = 4,
    RotateZ = 5,
    LeftRight = 6,
    ToDown = 7,
    Fill = 8,
    Shake = 9,
}
