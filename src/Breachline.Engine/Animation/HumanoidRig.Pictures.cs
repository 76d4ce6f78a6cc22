/*
 * Lets a far figure be shown as one of a fixed set of pictures instead of its posed parts. OnPose
 * records through PictureOf which picture matches the current motion, or -1 when none does. To
 * paint one, PoseForPicture moves the figure's real joints, so it first stores the live pose and
 * clocks; RestorePose must follow to put them back.
 */
using System.Numerics;

namespace Breachline.Engine;

// The poses a far figure is pictured in: standing, aiming, and six steps each of the walk and the run.
public sealed partial class HumanoidRig
{
    /// <summary>
    /// Indices run idle 0, aim 1, walk 2 to 7, run 8 to 13, which makes 14 pictures.
    /// </summary>
    const int IdlePicture = 0, AimPicture = 1, WalkPictures = 2, StridePictures = 6, RunPictures = WalkPictures + StridePictures;
    const int Pictures = RunPictures + StridePictures;
    // Below this gait the figure is pictured standing; above the second, running.
    const float StandsBelow = 0.35f, RunsAbove = 1.5f;

    [NonSerialized] int _picture = -1;
    [NonSerialized] string _pictureKey;
    [NonSerialized] Vector3[] _savedPositions;
    [NonSerialized] Quaternion[] _savedRotations;
    [NonSerialized] float _savedPhase, _savedBreath, _savedKick, _savedGait;
    [NonSerialized] bool _saved;

    /// <summary>
    /// Built on first request and then kept. Figures equal in colours, headgear, scale, bulk and
    /// rifle get the same key.
    /// </summary>
    string IFigurePictures.PictureKey => _pictureKey ??= "Humanoid/" + Key(look ?? new HumanoidLook(), S, bulk) + (hasRifle ? "/rifle" : "");
    int IFigurePictures.PictureCount => Pictures;
    int IFigurePictures.CurrentPicture => _picture;
    FigureBox IFigurePictures.PictureBox => new(0.825f * S * MathF.Max(1f, bulk), -0.1f * S, 2.1f * S);

    /// <summary>The picture of the motion being played, or -1 for one without (a hit, a fall, crouching, a crossfade).</summary>
    int PictureOf(HumanoidMotion m, float speedValue) => m switch
    {
        HumanoidMotion.Idle => GaitPicture(0f),
        HumanoidMotion.Walk => GaitPicture(GaitLimit(1f)),
        HumanoidMotion.Run => GaitPicture(GaitLimit(2f)),
        HumanoidMotion.Fire => AimPicture,
        // Above 2 the locomotion blends into the aim; past halfway it looks like aiming.
        HumanoidMotion.Locomotion => speedValue > 2.5f ? AimPicture : GaitPicture(GaitLimit(Math.Clamp(speedValue, 0f, 2f))),
        _ => -1,
    };

    int GaitPicture(float gait)
    {
        if (gait < StandsBelow) return IdlePicture;
        // Rounds to the nearest step, and the remainder wraps the end of the cycle: phase 0.95
        // gives 6.2, cut to 6, which becomes step 0.
        int step = (int)(_phase * StridePictures + 0.5f) % StridePictures;
        return (gait < RunsAbove ? WalkPictures : RunPictures) + step;
    }

    void IFigurePictures.PoseForPicture(int picture)
    {
        if (!_bound && !Bind()) return;
        // Only the first picture saves; a later one before the restore would otherwise store a
        // picture's pose as the live one.
        if (!_saved) SavePose();
        // Breath and recoil are zeroed so that a picture does not depend on the moment it is
        // painted.
        _breath = 0f;
        _kick = 0f;
        if (picture == AimPicture) Aim(_pa);
        else if (picture < WalkPictures) { _phase = 0f; Gait(_pa, 0f); }
        else
        {
            bool run = picture >= RunPictures;
            // The inverse of GaitPicture: picture 10 is run step 2, so phase 2/6.
            _phase = (picture - (run ? RunPictures : WalkPictures)) / (float)StridePictures;
            Gait(_pa, run ? 2f : 1f);
        }
        Apply(_pa);
    }

    void IFigurePictures.RestorePose()
    {
        if (!_saved) return;
        _saved = false;
        // Apply overwrote the gait too, and OnPose takes its next cadence from it.
        _phase = _savedPhase; _breath = _savedBreath; _kick = _savedKick; _gait = _savedGait;
        for (int i = 0; i < JointCount; i++) _j[i].SetLocalPositionAndRotation(_savedPositions[i], _savedRotations[i]);
        if (_rifle is not null) _rifle.SetLocalPositionAndRotation(_savedPositions[JointCount], _savedRotations[JointCount]);
    }

    void SavePose()
    {
        // The extra last slot holds the rifle.
        _savedPositions ??= new Vector3[JointCount + 1];
        _savedRotations ??= new Quaternion[JointCount + 1];
        for (int i = 0; i < JointCount; i++) { _savedPositions[i] = _j[i].localPosition; _savedRotations[i] = _j[i].localRotation; }
        if (_rifle is not null) { _savedPositions[JointCount] = _rifle.localPosition; _savedRotations[JointCount] = _rifle.localRotation; }
        _savedPhase = _phase; _savedBreath = _breath; _savedKick = _kick; _savedGait = _gait;
        _saved = true;
    }
}
