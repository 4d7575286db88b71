/*
 * Drags a prop across a road patch with simulated touches, then checks its limit and its return to
 * the resting angle.
 */
using System.Numerics;
using Rickshaw.Game;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Game.endless;

public class TouchDragTests
{
    [Fact]
    public void A_drag_moves_the_object_within_the_patch_and_letting_go_turns_it_back()
    {
        TouchDragMovement drag = null!;
        using var e = TestKit.EngineWith(() =>
        {
            var patch = new GameObject("Patch");
            patch.transform.localScale = new Vector3(10, 1, 50);
            var road = patch.AddComponent<MeshRenderer>();
            var slider = new GameObject("Slider").AddComponent<Slider>(s => { s.maxValue = 100; s.value = 50; });
            var text = new GameObject("Value").AddComponent<Text>();
            drag = new GameObject("Prop").AddComponent<TouchDragMovement>(d => { d.roadPatch = road; d.dragSlider = slider; d.dragdValue = text; });
        });
        // Sets one finger and plays one frame, so a call is one frame of the gesture.
        void Touch(float x, TouchPhase phase)
        {
            e.Input.SetTouches(new[] { new Touch(0, new Vector2(x, 100), phase) });
            e.Frame(TestKit.Frame);
        }
        Touch(100, TouchPhase.Began);
        Assert.True(drag.isDragging);
        Assert.Equal("50", GameObject.Find("Value")!.GetComponent<Text>()!.text);
        // Thirty moves of 40 take the finger from 100 to 1300, far enough to press the prop
        // against its limit.
        for (var i = 1; i <= 30; i++) Touch(100 + i * 40, TouchPhase.Moved);
        // 10 m wide patch: never farther than 4 m from its middle.
        Assert.Equal(4f, drag.transform.localPosition.X, 3);
        Touch(1300, TouchPhase.Ended);
        Assert.False(drag.isDragging);
        // The finger is removed first, so that the following 3 seconds run without a touch and the
        // prop can turn back.
        e.Input.SetTouches(Array.Empty<Touch>());
        e.Run(3);
        Assert.True(MathX.QuaternionAngle(drag.transform.localRotation, MathX.Euler(TouchDragMovement.RestEuler)) < 1f);
    }
}
