namespace Rankrunner.Engine;

/// <summary>A component on a button's object that wants the pointer going down on the button.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown();
}

/// <summary>A component on a button's object that wants the pointer coming up after a press on the button.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp();
}
