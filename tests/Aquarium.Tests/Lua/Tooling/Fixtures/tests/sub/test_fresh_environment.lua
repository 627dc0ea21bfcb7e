-- test_pass.lua sets the global finished_after; a fresh environment does not have it.
function test_globals_of_other_files_are_gone()
    assert_eq(finished_after, nil)
end
