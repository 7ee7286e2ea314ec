/*
 * Names the xUnit collection whose test classes take turns.
 */
namespace Homemerge.Desktop.Tests;

[CollectionDefinition(UiFrame.Collection)]
public sealed class UiFrameCollection
{
}
