using Busline.Game.Ads;
using Busline.Game.State;
using Busline.Platform;

namespace Busline.Game.Driving;

/// <summary>Puts the bus on the chosen level's start point when the driving scene starts, and carries the
/// camera-distance slider's handler.</summary>
public class BusSpon : Component
{
    public GameObject? m_sp1, m_sp2, m_sp3, m_sp4, m_sp5, m_sp6, m_sp7, m_sp8, m_sp9, m_sp10;
    public GameObject? L_level_1, L_level_2, L_level_3, L_level_4, L_level_5, L_level_6, L_level_7, L_level_8, L_level_9, L_level_10;
    public GameObject? parking_sp_1, parking_sp_2, parking_sp_3, parking_sp_4, parking_sp_5, parking_sp_6, parking_sp_7, parking_sp_8, parking_sp_9, parking_sp_10;
    public GameObject? Traffic_Sp_1, Traffic_Sp_2, Traffic_Sp_3, Traffic_Sp_4, Traffic_Sp_5;

    /// <summary>The player's bus.</summary>
    public GameObject? Bus;

    public Slider? CameraControlSlider;

    /// <summary>The follow camera whose distance the slider sets.</summary>
    public FollowCamera? MainCamera;

    /// <summary>Placement: time scale 1 (unless the watch or the consent step holds the game), then the bus takes the start point's world position and rotation. An
    /// unknown mode or level leaves the bus where the scene put it.</summary>
    protected override void Start()
    {
        TimeHolds.Resume();
        var point = StartPoint();
        if (point == null || Bus == null) return;
        Bus.Transform.Position = point.Transform.Position;
        Bus.Transform.Rotation = point.Transform.Rotation;
    }

    /// <summary>The start point of the selected level, or null when the selection is outside the table.</summary>
    public GameObject? StartPoint()
    {
        GameObject?[]? points = Selection.Current.Mode switch
        {
            1 => [m_sp1, m_sp2, m_sp3, m_sp4, m_sp5, m_sp6, m_sp7, m_sp8, m_sp9, m_sp10],
            2 => [L_level_1, L_level_2, L_level_3, L_level_4, L_level_5, L_level_6, L_level_7, L_level_8, L_level_9, L_level_10],
            3 => [parking_sp_1, parking_sp_2, parking_sp_3, parking_sp_4, parking_sp_5, parking_sp_6, parking_sp_7, parking_sp_8, parking_sp_9, parking_sp_10],
            4 => [Traffic_Sp_1, Traffic_Sp_2, Traffic_Sp_3, Traffic_Sp_4, Traffic_Sp_5],
            _ => null,
        };
        int level = Selection.Current.Level;
        if (points == null || level < 1 || level > points.Length) return null;
        return points[level - 1];
    }

    /// <summary>Sets the follow camera's distance to the slider's current value.</summary>
    public void ONCameraSliderChangeValue()
    {
        if (CameraControlSlider != null && MainCamera != null) MainCamera.Distance = CameraControlSlider.Value;
    }
}
