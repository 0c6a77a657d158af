local k = {}
for i = 1, 5 do k[i] = { key_frame = i * 3, pos = i .. "00,0," .. -i .. "50", view_field = 45, shake_duration = 0.2, shake_param = 1e400} end
return { id = "12", time_line = "40", interval = "0.1", start_time = "1", desc = "",
  objects = {
    [4] = { path = "ava_x", name = "self", obj_type = 1, key_frames = { { key_frame = 0, pos = "1,2,3", bring_fabao = 1, zuoqi_duration = 2 },
      { key_frame = 2, to_pos = "100,0,900", move_duration = 0.3, move_curve = "easeOutBounce", dir = "0,35000,0", to_dir = "0,100,0", rot_duration = 0.2 } } },
    [5] = { path = "", name = "camera", obj_type = 2, key_frames = k },
    [6] = { path = "ava_y", name = "npc", obj_type = 3, key_frames = { { pop_text = "hi", pop_x = 0.5, sound = "wav_a" } } },
    [7] = { path = "obj_z", name = "item", obj_type = 4, key_frames = { { curve_control_point = "0,500,0" },
      { key_frame = 4, pos = "0,0,0", to_pos = "500,0,0", curve_control_point = "0,500,0", move_duration = 0.4, to_dir = "0,9000,0", rot_duration = 0 } } },
    [8] = { path = "", name = "talk", obj_type = 5, key_frames = { {} } },
    [9] = { path = "", name = "other", obj_type = 11 },
  } }