-- What the start package brings along; its revisions replace this file.
return { revision = 11, notes = "first update of the start package" }
