-- The sample cut-scene: black for the first half second, then the title over the black bars,
-- from frame 10 for 8 s, growing from 100% to 120% in its first second.
return {
  id = 9001,
  time_line = 200,
  interval = 0.05,
  start_time = 0,
  desc = "sample: title over the bars",
  objects = {
    [1] = {
      path = "", name = "mask", obj_type = 7,
      key_frames = {
        { key_frame = 0, black_duration = 0.5 },
      },
    },
    [2] = {
      path = "ui_cg_title", name = "title", obj_type = 6,
      key_frames = {
        { key_frame = 10, pos = "0,0,0", scale = "100,100,100", to_scale = "120,120,120", scale_duration = 1,
          text = "Chapter One: The Road North", text_duration = 8 },
      },
    },
  },
}
