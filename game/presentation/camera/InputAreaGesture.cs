/*
 * Labels a gesture as a swipe, a tap or, by default, none.
 */
namespace Game.Presentation;

public enum InputAreaGesture
{
    None = 0,
    SwipeUp = 1,
    SwipeDown = 2,
    SwipeLeft = 3,
    SwipeRight = 4,
    Tap = 5,
}
