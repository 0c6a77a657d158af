-- The sample cut-scene of the world demo (15 s, a frame every 0.15 s): the player walks in, a rider on
-- a mount comes up to them and calls out (a bubble from 3 s to 6 s), a box drops between them and sinks
-- again, while the cut-scene camera glides on a curve, shakes at the box's landing and closes in; a title
-- at the start, black at the very start and at the end.
return {
  id = 9002,
  time_line = 100,
  interval = 0.15,
  start_time = 0,
  desc = "sample: the border crossing",
  objects = {
    [1] = {
      path = "", name = "player", obj_type = 1,
      key_frames = {
        { key_frame = 0, pos = "300,0,800", dir = "0,27000,0", to_pos = "100,0,800", move_duration = 2, play_action = "run" },
        { key_frame = 60, dir = "0,27000,0", to_dir = "0,18000,0", rot_duration = 1 },
      },
    },
    [2] = {
      path = "", name = "camera", obj_type = 2,
      key_frames = {
        { key_frame = 0, pos = "0,300,200", dir = "1200,0,0", view_field = 50,
          to_pos = "-150,250,350", curve_control_point = "-300,400,200", move_duration = 4, move_curve = "easeInOutQuad" },
        { key_frame = 26, view_field = -1, shake_duration = 0.8, shake_param = 0.25 },
        { key_frame = 60, to_pos = "0,350,300", move_duration = 3, dir = "1200,0,0", to_dir = "1500,1000,0", rot_duration = 3,
          view_field = 45 },
      },
    },
    [3] = {
      path = "ava_nanzhu", name = "rider", obj_type = 3,
      key_frames = {
        { key_frame = 0, pos = "-500,0,900", dir = "0,9000,0", change_zuoqi = "ava_zuoqi", zuoqi_duration = 10.5,
          play_action = "run", to_pos = "-150,0,850", move_duration = 3, move_curve = "easeOutQuad", sound = "wav_Button_H" },
        { key_frame = 20, play_action = "idle", pop_text = "Halt! Who rides north?", pop_duration = 3, pop_y = 2.4 },
        { key_frame = 70, dir = "0,9000,0", to_dir = "0,27000,0", rot_duration = 0.8, to_pos = "-600,0,1000", move_duration = 2,
          play_action = "run" },
      },
    },
    [4] = {
      path = "obj_cg_box", name = "box", obj_type = 4,
      key_frames = {
        { key_frame = 20, pos = "-20,400,900", to_pos = "-20,0,900", move_duration = 0.8, move_curve = "easeOutBounce",
          dir = "0,0,0", to_dir = "0,36000,0", rot_duration = 3 },
        { key_frame = 40, to_pos = "-20,-120,900", move_duration = 0.6 },
      },
    },
    [5] = {
      path = "", name = "talk", obj_type = 5,
      key_frames = { {} },
    },
    [6] = {
      path = "ui_cg_title", name = "title", obj_type = 6,
      key_frames = {
        { key_frame = 2, pos = "0,230,0", scale = "80,80,80", text = "The Border Crossing", text_duration = 2.4 },
      },
    },
    [7] = {
      path = "", name = "mask", obj_type = 7,
      key_frames = {
        { key_frame = 0, black_duration = 0.3 },
        { key_frame = 93, black_duration = 1 },
      },
    },
  },
}
