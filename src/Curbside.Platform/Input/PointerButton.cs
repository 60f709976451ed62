/*
 * Numbers mouse buttons as indexes into InputSnapshot's pointer arrays, below PointerButtonCount
 * (3).
 */
namespace Curbside.Platform.Input;

/// <summary>Mouse buttons.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
