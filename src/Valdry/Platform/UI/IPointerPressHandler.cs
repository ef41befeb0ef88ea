namespace Valdry.Platform;

/// <summary>Implemented by a component that wants to know when the pointer goes down on its element
/// or on any element below it.</summary>
public interface IPointerPressHandler
{
    void OnPointerPress();
}
