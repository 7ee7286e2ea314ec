/*
 * Names the alignments a text can have; a new text starts as Center.
 */
namespace Homemerge.Engine.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
